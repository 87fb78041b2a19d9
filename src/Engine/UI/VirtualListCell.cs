using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// A row (or column) of a <see cref="VirtualList"/>. Cells are made from a template and reused: when one scrolls
/// out of view it is switched off and kept for the next data index that needs a cell of the same kind.
/// </summary>
public class VirtualListCell : UIBehaviour
{
    /// <summary>Cells are reused only for templates of the same identifier (the template's own cells when empty).</summary>
    public string cellIdentifier { get; set; } = "";

    /// <summary>The data index the cell shows (-1 while pooled).</summary>
    public int dataIndex { get; internal set; } = -1;

    /// <summary>The cell's position in the list (equal to the data index: the list does not loop).</summary>
    public int cellIndex { get; internal set; } = -1;

    /// <summary>Whether the cell is in view (false while pooled).</summary>
    public bool active { get; internal set; }

    /// <summary>The list the cell belongs to (null before it is first used).</summary>
    public VirtualList? scroller { get; internal set; }

    /// <summary>The template this cell was made from (for reuse).</summary>
    [NonSerialized] internal VirtualListCell? template;

    /// <summary>Called by <see cref="VirtualList.RefreshActiveCellViews"/> on each cell in view: redraw from the data.</summary>
    public virtual void RefreshCellView() { }
}
