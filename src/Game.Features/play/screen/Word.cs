using System.Numerics;

/// <summary>An answer placed on the board: its letters' cells in order, its direction and whether it is a coin word.</summary>
public sealed class Word
{
    public bool isHorizontal;

    /// <summary>A coin word: its cells carry coins while the level is new.</summary>
    public bool isAloneWord;

    /// <summary>Every cell of the word has been found.</summary>
    public bool hasFind;

    /// <summary>The word, upper case.</summary>
    public string answer = "";

    /// <summary>The word's cells in letter order.</summary>
    public readonly List<Cell> cellList = new();

    /// <summary>
    /// Marks the word found when all its cells are found, and says so; while a cell is still hidden the word's state
    /// is returned unchanged.
    /// </summary>
    public bool CheckHasFind()
    {
        foreach (var cell in cellList)
            if (!cell.hasFind) return hasFind;
        hasFind = true;
        return true;
    }

    /// <summary>The already-found shake: every cell punches 10 units along the word's direction.</summary>
    public void ExistAnimtion()
    {
        foreach (var cell in cellList) cell.DoPunchPosition(isHorizontal);
    }

    /// <summary>The midpoint of the world positions of the first and last cells.</summary>
    public Vector3 CenterPos()
    {
        if (cellList.Count == 0) return Vector3.Zero;
        return (cellList[0].transform.position + cellList[^1].transform.position) / 2f;
    }

    public override string ToString() => answer;
}
