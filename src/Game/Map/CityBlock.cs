namespace CityDrive.Game.Map;

/// <summary>
/// A connected area of raised tiles between roads (tile columns and rows inclusive). A block with
/// lawn tiles is a park; the edge verge is not a block.
/// </summary>
public sealed record CityBlock(int MinColumn, int MinRow, int MaxColumn, int MaxRow, bool IsPark, IReadOnlyList<CityBuilding> Buildings)
{
    public int TileCount { get; init; }

    /// <summary>True when the block fills its bounding rectangle of tiles.</summary>
    public bool IsRectangle => TileCount == (MaxColumn - MinColumn + 1) * (MaxRow - MinRow + 1);
}
