/*
 * Lays out the choice between the profile kept here and the one in the cloud as a table of three
 * columns, with a message line and two buttons below. Build creates the CloudConflictNotice first,
 * hands it the texts it will fill and wires the buttons to its methods, while Column makes the
 * heading and rows of one column. The rows of all three columns follow
 * CloudConflictNotice.RowKeys, so one index means the same row in each. The notice is returned
 * hidden.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Collection;

namespace DinoOrbs.Game.Scenes;

/// <summary>The title's cloud-conflict notice: modal, over the other title notice.</summary>
public static class CloudConflictNoticeBuilder
{
    public static CloudConflictNotice Build()
    {
        var canvas = Canvas.Create(CloudConflictNotice.CanvasName, sortingOrder: 110);
        // The component has to exist before the buttons, as their handlers are methods of this
        // instance.
        var notice = canvas.gameObject.AddComponent<CloudConflictNotice>();
        UiFactory.Panel("ConflictShade", canvas.transform, Color.FromHex(0x05080B, 0.72f), 0, border: false).Stretch();
        var panel = UiFactory.Panel("ConflictPanel", canvas.transform, Palette.Panel, 22);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780, 470));

        var title = UiFactory.Label("ConflictTitle", panel, Texts.Get("conflict.heading"), 26, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)title.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(740, 50), new Vector2(0.5f, 0.5f));
        var hint = UiFactory.Label("ConflictHint", panel, Texts.Get("conflict.hint"), 20, TextAnchor.MiddleCenter, Palette.TextDim);
        ((RectTransform)hint.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(740, 30), new Vector2(0.5f, 0.5f));

        // The column centres at -220, 0 and 220 with widths of 200 leave gaps of 20. This first
        // one has an empty heading and gets its texts at once; the other two stay blank for the
        // notice to fill by the same index.
        var labels = Column(panel, "ConflictLabel", "", -220, Palette.TextDim, TextAnchor.MiddleRight, bold: false);
        for (int i = 0; i < labels.Length; i++) labels[i].text = Texts.Get(CloudConflictNotice.RowKeys[i]);
        notice.localRows = Column(panel, "ConflictLocal", Texts.Get("conflict.here"), 0, Palette.Text, TextAnchor.MiddleCenter, bold: true);
        notice.cloudRows = Column(panel, "ConflictCloud", Texts.Get("conflict.cloud"), 220, Palette.Text, TextAnchor.MiddleCenter, bold: true);

        // This line's upper edge is 335 units below the panel's top. Five table rows end at 327
        // and clear it; a sixth would end at 361 and run into it, so a longer RowKeys needs a
        // taller panel.
        var message = UiFactory.Label("ConflictMessage", panel, "", 18, TextAnchor.MiddleCenter, Palette.DangerText);
        ((RectTransform)message.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 122), new Vector2(740, 26), new Vector2(0.5f, 0.5f));
        notice.messageText = message;

        var keep = UiFactory.Button(CloudConflictNotice.KeepLocalButtonName, panel, Texts.Get("conflict.keepHere"), notice.KeepLocal, Palette.Button, 22);
        ((RectTransform)keep.transform).Place(new Vector2(0.5f, 0f), new Vector2(-180, 62), new Vector2(330, 64), new Vector2(0.5f, 0.5f));
        var take = UiFactory.Button(CloudConflictNotice.TakeCloudButtonName, panel, Texts.Get("conflict.takeCloud"), notice.TakeCloud, Palette.ButtonSecondary, 22);
        ((RectTransform)take.transform).Place(new Vector2(0.5f, 0f), new Vector2(180, 62), new Vector2(330, 64), new Vector2(0.5f, 0.5f));

        notice.canvas = canvas;
        // Only the canvas is switched off; the object and its component stay active, so showing
        // the notice means enabling the canvas again.
        canvas.enabled = false;
        return notice;
    }

    /// <summary>
    /// Returns the row labels without their heading, in RowKeys order. x is the column's centre
    /// measured from the middle of the panel.
    /// </summary>
    private static Text[] Column(RectTransform panel, string name, string heading, float x, Color color, TextAnchor align, bool bold)
    {
        // Offsets from the panel's top edge, negative going down. The first row's centre lies 36
        // below the heading's: -174 for row 0, -208 for row 1, -242 for row 2.
        const float top = -138, rowHeight = 34;
        var head = UiFactory.Label(name + "Heading", panel, heading, 20, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)head.transform).Place(new Vector2(0.5f, 1f), new Vector2(x, top), new Vector2(200, 30), new Vector2(0.5f, 0.5f));
        // Sized from RowKeys, so a key added there gives all three columns a row without a change
        // here.
        var rows = new Text[CloudConflictNotice.RowKeys.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = UiFactory.Label(name + i, panel, "", 24, align, color, bold);
            ((RectTransform)rows[i].transform).Place(new Vector2(0.5f, 1f), new Vector2(x, top - 36 - i * rowHeight), new Vector2(200, rowHeight), new Vector2(0.5f, 0.5f));
        }
        return rows;
    }
}
