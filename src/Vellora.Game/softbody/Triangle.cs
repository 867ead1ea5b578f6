namespace Molvex;

/// <summary>A surface triangle of a soft body: its own id and the node indices of its corners.</summary>
public record struct Triangle
{
    public int id;
    public int pointAid;
    public int pointBid;
    public int pointCid;

    public Triangle(int id, int idA, int idB, int idC)
    {
        this.id = id;
        pointAid = idA;
        pointBid = idB;
        pointCid = idC;
    }

    /// <summary>The node at corner 0, 1 or 2; -1 for any other corner. Not a lookup by <see cref="id"/>.</summary>
    public readonly int GetById(int id) => id switch
    {
        0 => pointAid,
        1 => pointBid,
        2 => pointCid,
        _ => -1,
    };
}
