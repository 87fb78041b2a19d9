/// <summary>The (row, column) key of a board square; row 0 is the top row, column 0 the left column.</summary>
public readonly record struct Pos(int row, int col);
