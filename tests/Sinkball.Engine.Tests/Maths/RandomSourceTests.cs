/*
 * Checks that a seeded random source repeats its numbers and keeps to its range, and that each
 * scene has a source of its own that can be replaced, but not by null.
 */
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Maths;

namespace Sinkball.Engine.Tests.Maths;

public sealed class RandomSourceTests
{
    [Fact]
    public void A_seeded_source_repeats_itself_and_stays_in_its_half_open_range()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var seen = new HashSet<int>();
        // Both sources are drawn from in step, since one extra draw would put them out of line.
        // The upper bound is excluded, so 16 to 24 gives eight values, and 2000 draws are plenty
        // to see them all.
        for (int i = 0; i < 2000; i++)
        {
            int x = a.Range(16, 24);
            Assert.Equal(x, b.Range(16, 24));
            Assert.InRange(x, 16, 23);
            seen.Add(x);
        }

        Assert.Equal(8, seen.Count);
        Assert.Equal(5, a.Range(5, 5));
        // An empty or reversed range gives the lower bound and does not throw.
        Assert.Equal(5, a.Range(5, 3));
    }

    [Fact]
    public void A_scene_has_its_own_source_which_a_test_can_replace()
    {
        using var one = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        var fixedSource = new SeededRandom(7);
        one.Scene.Random = fixedSource;
        Assert.Same(fixedSource, one.Scene.Random);
        Assert.Throws<ArgumentNullException>(() => one.Scene.Random = null!);
        using var two = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        Assert.NotSame(one.Scene.Random, two.Scene.Random);
    }
}
