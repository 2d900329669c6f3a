/*
 * Instantiates a template at the place of an existing cell and records it as that position's
 * content, so the cells must be built first.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Match;

/// <summary>Puts fixed content (an orb) on a board position.</summary>
public sealed class FieldHelper
{
    private readonly FieldController _fieldController;

    public FieldHelper(FieldController fieldController) => _fieldController = fieldController;

    public GameObject CreateCellContent(int pos, Prefab template)
    {
        var obj = GameObject.Instantiate(template);
        obj.transform.position = _fieldController.FieldCell[pos].transform.position;
        // The content type is not set here; SetOrb writes it.
        _fieldController.FieldContent[pos] = obj;
        return obj;
    }
}
