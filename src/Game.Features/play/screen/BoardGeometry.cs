using System.Numerics;

/// <summary>The size of a board's cells and letters in an area, and where each cell sits.</summary>
public readonly record struct BoardGeometry(int Rows, int Cols, float CellSize, int FontSize)
{
    /// <summary>The largest cell side a board uses, in UI units; its letters are then at most size 100.</summary>
    public const float MaxCellSize = 150;

    /// <summary>The cell side is the smaller of height ÷ rows and width ÷ columns, clamped to 0..150; the font follows it.</summary>
    public static BoardGeometry Fit(int rows, int cols, float width, float height)
    {
        var s = rows <= 0 || cols <= 0 ? 0 : Math.Clamp(MathF.Min(height / rows, width / cols), 0, MaxCellSize);
        return new BoardGeometry(rows, cols, s, (int)(s / MaxCellSize * 100));
    }

    /// <summary>The local position of a cell, the grid centred on its parent with row 0 at the top.</summary>
    public Vector3 CellPosition(int row, int col)
        => new(CellSize / 2 - CellSize * Cols / 2 + CellSize * col, CellSize * Rows / 2 - CellSize / 2 - CellSize * row, 0);
}
