namespace DinoOrbs.Game.Match;

/// <summary>One value per board position, addressed by position index or by cell.</summary>
public sealed class GonuField<T>
{
    public readonly T[] _field;

    public GonuField(int size)
    {
        _field = new T[Math.Max(0, size)];
    }

    public int GonuPosSize => _field.Length;

    public T this[int pos]
    {
        get => _field[pos];
        set => _field[pos] = value;
    }

    public T this[CellController cell]
    {
        get => _field[cell.GonuPosNum];
        set => _field[cell.GonuPosNum] = value;
    }
}
