using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Collection;

/// <summary>
/// Asks the player which profile wins when the cloud copy and this computer's both changed
/// since they last agreed: the two side by side, KEEP THIS COMPUTER'S or TAKE THE CLOUD'S.
/// Until they answer, nothing goes over the cloud copy and the title does not move on.
/// </summary>
public sealed class CloudConflictNotice : Component, IUpdatable
{
    public const string CanvasName = "CloudConflictUI";
    public const string KeepLocalButtonName = "KeepLocalButton";
    public const string TakeCloudButtonName = "TakeCloudButton";

    public Canvas? canvas;
    public static readonly string[] RowKeys = { "conflict.rowLevel", "conflict.rowWins", "conflict.rowPoints", "conflict.rowLives", "conflict.rowCards" };

    public Text[] localRows = Array.Empty<Text>();
    public Text[] cloudRows = Array.Empty<Text>();
    public Text? messageText;

    private CloudConflict? _shown;

    public bool Shown => canvas is { enabled: true };

    protected override void Start()
    {
        if (canvas != null) canvas.enabled = false;
    }

    public void Update()
    {
        var pending = GoogleManager.GetInstance()?.PendingConflict;
        if (ReferenceEquals(pending, _shown)) return;
        _shown = pending;
        if (canvas != null) canvas.enabled = pending != null;
        if (pending == null) return;
        Fill(localRows, Column(pending.Local));
        Fill(cloudRows, Column(pending.Cloud));
        if (messageText != null) messageText.text = "";
    }

    /// <summary>One profile's values in the order of <see cref="RowKeys"/>.</summary>
    public static string[] Column(ProfileValues v)
    {
        var c = CultureInfo.InvariantCulture;
        int cards = v.Cards.Split(',', StringSplitOptions.RemoveEmptyEntries).Length;
        return new[] { v.Level.ToString(c), v.Wins.ToString(c), v.Points.ToString(c), v.Lives.ToString(c), cards.ToString(c) };
    }

    private static void Fill(Text[] rows, string[] values)
    {
        for (int i = 0; i < rows.Length && i < values.Length; i++) rows[i].text = values[i];
    }

    public void KeepLocal()
    {
        GoogleManager.GetInstance()?.KeepLocalOverCloud();
        Answered();
    }

    public void TakeCloud()
    {
        GoogleManager.GetInstance()?.TakeCloudOverLocal();
        Answered();
    }

    private void Answered()
    {
        // Still pending: the choice could not be carried out (the log says why); keep asking.
        if (GoogleManager.GetInstance()?.PendingConflict != null)
        {
            if (messageText != null) messageText.text = Texts.Get("conflict.failed");
            return;
        }
        _shown = null;
        if (canvas != null) canvas.enabled = false;
        TitleStart.Current?.profileDisplay?.Refresh();
    }
}
