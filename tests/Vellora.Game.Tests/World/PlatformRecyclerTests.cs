/*
 * Checks how ControlDePlataformas reuses twenty platforms to line an endless climb. They form four
 * groups of five, two per side, and each group keeps its current and previous slots in a pair of
 * arrays that Slots returns, while Group returns the matching transforms. A platform's height is
 * its band base plus ten times its slot, and a recycled group moves up one band of 100 with its
 * slots shuffled. Tests park the camera, step one frame and compare heights and slots before and
 * after.
 */
using Vellora.Host;

namespace Vellora.Game.Tests.World;

public sealed class PlatformRecyclerTests
{
    /// <summary>
    /// Groups 1 and 2 are the left side, 3 and 4 the right; any other number falls into the last
    /// arm. The order of each array matters, since element k is paired with element k of the slot
    /// arrays.
    /// </summary>
    private static Transform[] Group(ControlDePlataformas c, int g) => g switch
    {
        1 => [c.izquierda1!, c.izquierda2!, c.izquierda3!, c.izquierda4!, c.izquierda5!],
        2 => [c.izquierda6!, c.izquierda7!, c.izquierda8!, c.izquierda9!, c.izquierda10!],
        3 => [c.derecha1!, c.derecha2!, c.derecha3!, c.derecha4!, c.derecha5!],
        _ => [c.derecha6!, c.derecha7!, c.derecha8!, c.derecha9!, c.derecha10!],
    };

    private static (int[] now, int[] before) Slots(ControlDePlataformas c, int g) => g switch
    {
        1 => (c.valoresRndIzquierda, c.valoresRndIzquierda_old),
        2 => (c.valoresRndIzquierda_sup, c.valoresRndIzquierda_sup_old),
        3 => (c.valoresRndDerecha, c.valoresRndDerecha_old),
        _ => (c.valoresRndDerecha_sup, c.valoresRndDerecha_sup_old),
    };

    private static float[] Heights(Transform[] group) => Array.ConvertAll(group, t => t.Position.Y);

    [Fact]
    public void Platform_k_of_each_side_starts_at_its_band_base_plus_10k()
    {
        using var f = new GameFixture();
        f.StartGame();
        var c = f.Recycler();
        foreach (var (first, second) in new[] { (1, 2), (3, 4) })
        {
            var side = Group(c, first).Concat(Group(c, second)).ToArray();
            // Both groups of a side share one base at the start, so platforms 6 to 10 continue at
            // base + 60 up to base + 100.
            float baseY = side[0].Position.Y - 10;
            for (int k = 1; k <= 10; k++) Assert.Equal(baseY + 10 * k, side[k - 1].Position.Y, 3);
        }
    }

    [Theory]
    [InlineData(60f, false)]
    [InlineData(60.01f, true)]
    [InlineData(200f, true)]
    public void A_group_is_recycled_only_once_a_platform_is_more_than_60_below_the_lower_limit(float below, bool recycled)
    {
        using var f = new GameFixture();
        f.StartGame();
        f.ParkCamera(50);   // lower limit at exactly 40
        f.Step();
        var c = f.Recycler();
        var third = c.izquierda3!;
        // Moves one platform out of five: a single one that trails is enough to recycle its group.
        // At exactly 60 below nothing happens.
        third.Position = third.Position with { Y = f.LowerLimit() - below };
        float before = third.Position.Y;

        f.Step();

        // primerCiclo is true until group 1 is first recycled, and the other three flags do the
        // same for their groups.
        Assert.Equal(recycled, !c.primerCiclo);
        Assert.Equal(recycled, third.Position.Y != before);
        Assert.True(c.primerCiclo2 && c.primerCiclo3 && c.primerCiclo4, "only the trailing group moves");
    }

    [Fact]
    public void Every_reshuffle_lifts_each_band_base_by_100_once_per_tick_and_permutes_the_slots()
    {
        using var f = new GameFixture();
        f.StartGame();
        var c = f.Recycler();
        // far above everything: all twenty platforms trail, on this tick and the next
        f.ParkCamera(460);
        f.Log.Clear();

        var groups = Enumerable.Range(1, 4).Select(g => Group(c, g)).ToArray();
        // The slots before any shuffle: 1 to 5 for the first group of a side and 6 to 10 for the
        // second. The first tick must report these as the old ones.
        var previousSlots = new[] { new[] { 1, 2, 3, 4, 5 }, new[] { 6, 7, 8, 9, 10 }, new[] { 1, 2, 3, 4, 5 }, new[] { 6, 7, 8, 9, 10 } };

        for (int tick = 0; tick < 3; tick++)
        {
            var before = groups.Select(Heights).ToArray();
            f.Step();
            var expectedLog = new List<string>();
            for (int g = 0; g < 4; g++)
            {
                var (now, old) = Slots(c, g + 1);
                // g counts from 0 here, so even values are groups 1 and 3, which own slots 1 to 5.
                int low = g % 2 == 0 ? 1 : 6;
                Assert.Equal(Enumerable.Range(low, 5), now.OrderBy(v => v));
                Assert.Equal(previousSlots[g], old);

                var after = Heights(groups[g]);
                float sum = 0;
                // A platform going from slot 2 to slot 5 moves from base + 20 to base + 150, a
                // rise of 130, but taking off ten times the slot leaves a rise of 100.
                for (int k = 0; k < 5; k++)
                {
                    // band base = height − 10 × slot; it rises by exactly one band, not one per trailing platform
                    Assert.Equal(before[g][k] - 10 * old[k] + 100, after[k] - 10 * now[k], 3);
                    sum += after[k] - before[g][k];
                }
                // Shuffling within the same five slots cancels out over the group, leaving five
                // lifts of 100.
                Assert.Equal(500f, sum, 2);

                if (g % 2 == 1)
                {
                    // The log lists the five new slots before the five old ones, and the
                    // comparison below depends on that order.
                    expectedLog.AddRange(now.Select(v => v + "sup"));
                    expectedLog.AddRange(old.Select(v => v + "sup_old"));
                }
                // Cloned so that the values survive even if the recycler refills its own array on
                // the next tick.
                previousSlots[g] = (int[])now.Clone();
            }
            // groups 1 and 3 stay quiet; 2 then 4 write their ten lines each
            Assert.Equal(expectedLog, f.Log.Lines.Where(l => l.EndsWith("sup") || l.EndsWith("sup_old")));
            f.Log.Clear();
        }
    }

    [Fact]
    public void The_climb_always_has_platforms_on_both_sides_of_the_view_and_they_never_overlap()
    {
        using var f = new GameFixture();
        f.StartGame();
        var c = f.Recycler();
        var left = Group(c, 1).Concat(Group(c, 2)).ToArray();
        var right = Group(c, 3).Concat(Group(c, 4)).ToArray();

        // Climbs in 1.5-unit frames, far less than the 10 between slots, so a gap in the view
        // can't slip by between two samples.
        for (float y = 14.67f; y < 2500f; y += 1.5f)
        {
            f.ParkCamera(y);
            f.Step();
            float low = f.LowerLimit(), high = f.UpperLimit();
            foreach (var side in new[] { left, right })
            {
                var heights = side.Select(t => MathF.Round(t.Position.Y, 2)).ToArray();
                // Two platforms of one side at the same height, to two decimals, count as an
                // overlap.
                Assert.Equal(heights.Length, heights.Distinct().Count());
                Assert.Contains(heights, h => h >= low && h <= high);
            }
        }
    }
}
