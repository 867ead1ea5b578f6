using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Molvex;

/// <summary>An edge between two nodes of a soft body.</summary>
public record struct Link
{
    public int idA;
    public int idB;
    public float restLength;
    /// <summary>The edge's category: picks its colour in the overlay; -1 hides it there.</summary>
    public int type;

    public Link(int id1, int id2, float restLength)
    {
        idA = id1;
        idB = id2;
        this.restLength = restLength;
        type = 0;
    }

    public Link(int id1, int id2, Vector3 pos1, Vector3 pos2)
        : this(id1, id2, Vector3.Distance(pos1, pos2))
    {
    }

    /// <summary>Re-points the edge; its type stays.</summary>
    public void Init(int id1, int id2, float restLength)
    {
        idA = id1;
        idB = id2;
        this.restLength = restLength;
    }

    public void Init(int id1, int id2, Vector3 pos1, Vector3 pos2) => Init(id1, id2, Vector3.Distance(pos1, pos2));

    /// <summary>Joins exactly these two nodes, in either order.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "the game's own name, as its scene files and the rest of its code use it")]
    public readonly bool contains(int id1, int id2) => (idA == id1 && idB == id2) || (idA == id2 && idB == id1);

    [SuppressMessage("Style", "IDE1006", Justification = "the game's own name, as its scene files and the rest of its code use it")]
    public readonly bool contains(int id) => idA == id || idB == id;
}
