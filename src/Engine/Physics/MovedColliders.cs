namespace CityDrive.Engine.Physics;

/// <summary>The colliders that moved or were built in the current step; each looks up its overlaps afresh.</summary>
internal sealed class MovedColliders
{
    public List<Collider> List { get; } = new();

    public void Mark(Collider collider)
    {
        if (!collider.Moved)
        {
            collider.Moved = true;
            List.Add(collider);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < List.Count; i++)
        {
            List[i].Moved = false;
        }

        List.Clear();
    }
}
