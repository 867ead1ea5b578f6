/*
 * Pins down the small value-holding types of the soft body, Link and Triangle, without a scene or
 * driver. The tests build a record, call its methods and compare the resulting ids, lengths and
 * answers, including those for ids and positions that don't belong to it.
 */
using Molvex;

namespace Vellora.Game.Tests.SoftBody;

public class RecordsTests
{
    [Fact]
    public void Link_from_two_points_takes_their_distance_as_rest_length_and_type_0()
    {
        // A 3-4-5 triangle, so the rest length is exactly 5.
        var link = new Link(0, 1, Vector3.Zero, new Vector3(3, 4, 0));
        Assert.Equal((0, 1, 5f, 0), (link.idA, link.idB, link.restLength, link.type));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Init_repoints_the_edge_and_keeps_its_type(int type)
    {
        var link = new Link(0, 1, Vector3.Zero, new Vector3(3, 4, 0)) { type = type };
        link.Init(2, 3, 1.5f);
        Assert.Equal((2, 3, 1.5f, type), (link.idA, link.idB, link.restLength, link.type));

        // The overload that takes points measures them again, giving 2 for y going from 1 to 3,
        // and must leave the type alone just like the one with a given length.
        link.Init(4, 5, new Vector3(1, 1, 1), new Vector3(1, 3, 1));
        Assert.Equal((4, 5, 2f, type), (link.idA, link.idB, link.restLength, link.type));
    }

    /// <summary>
    /// The pair (5, 5) is the telling case: 5 is an end of the link, but both ends have to be
    /// matched, so testing each id by itself would wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData(2, 5, true)]
    [InlineData(5, 2, true)]
    [InlineData(5, 5, false)]
    [InlineData(2, 3, false)]
    public void Contains_a_pair_matches_in_either_order_only(int a, int b, bool expected) =>
        Assert.Equal(expected, new Link(5, 2, 1f).contains(a, b));

    [Theory]
    [InlineData(5, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Contains_a_node_matches_either_end(int id, bool expected) =>
        Assert.Equal(expected, new Link(5, 2, 1f).contains(id));

    /// <summary>
    /// The argument is a position from 0 to 2, and anything else gives −1 rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    [InlineData(3, -1)]
    [InlineData(-1, -1)]
    [InlineData(7, -1)] // the triangle's own id is not a corner
    public void GetById_picks_a_corner_by_position(int corner, int expected) =>
        Assert.Equal(expected, new Triangle(7, 11, 12, 13).GetById(corner));
}
