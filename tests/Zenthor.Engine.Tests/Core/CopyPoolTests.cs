/*
 * Checks how Instantiate and Destroy treat templates that carry PooledCopies: a destroyed copy is
 * hidden and kept, then handed out again with its state put back to the template's. MakeTemplate
 * builds the small tree that the tests copy, and its Ticker counts enablings and routine steps so
 * that a reused copy can be told from a fresh one. Destruction takes effect as frames are stepped,
 * so the tests step the world between destroying a copy and asking for the next.
 */
using System.Collections;
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Core;

public class CopyPoolTests
{
    [Fact]
    public void A_destroyed_copy_of_a_pooled_template_comes_back_as_the_next_copy_set_back_to_the_template()
    {
        // Frames are a sixtieth of a second. The one-second destroy is still pending after 30
        // frames and done after 70. The five-second one would fall due near frame 300, while the
        // 300 steps after reuse run to frame 370, so a stale request would hit the second use.
        using var world = new TestWorld();
        var (template, _) = MakeTemplate(world, pooled: true);

        var first = world.Runtime.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        first.Find("Spark")!.SetActive(true);
        first.Find("Spark")!.Transform.LocalPosition = new Vector3(9, 9, 9);
        first.Transform.LocalScale = new Vector3(4);
        world.Runtime.Destroy(first, 1f);
        world.Runtime.Destroy(first, 5f);
        world.Step(30);
        var aliveBeforeDelay = first.ActiveSelf;
        world.Step(40);
        var keptHidden = (first.IsDestroyed, first.ActiveSelf);
        // Read while the copy is hidden. The same number after 300 more frames shows that hiding
        // ended the routine and reuse did not revive it, since Ticker starts one on its first
        // enabling only.
        var routineTicks = first.GetComponent<Ticker>()!.Ticks;

        var second = world.Runtime.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        world.Step(300);

        Assert.True(aliveBeforeDelay);
        Assert.Equal((false, false), keptHidden);
        Assert.Same(first, second);
        Assert.True(second.ActiveSelf && !second.IsDestroyed, "the second use must outlive the first use's later destroy");
        Assert.Equal(2f, second.Transform.Position.X);
        Assert.False(second.Find("Spark")!.ActiveSelf);
        Assert.Equal(Vector3.Zero, second.Find("Spark")!.Transform.LocalPosition);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        Assert.Equal(2, second.GetComponent<Ticker>()!.Enables);
        Assert.True(routineTicks > 0);
        Assert.Equal(routineTicks, second.GetComponent<Ticker>()!.Ticks);
    }

    [Fact]
    public void Copies_of_a_plain_template_are_fresh_and_prewarmed_copies_wait_hidden()
    {
        using var world = new TestWorld();
        var (plain, _) = MakeTemplate(world, pooled: false);
        var (pooled, _) = MakeTemplate(world, pooled: true);

        var a = world.Runtime.Instantiate(plain, Vector3.Zero, Quaternion.Identity);
        world.Runtime.Destroy(a);
        world.Step();
        var b = world.Runtime.Instantiate(plain, Vector3.Zero, Quaternion.Identity);
        // Counted after the plain copy has gone and its successor exists, so the later difference
        // comes from Prewarm alone. Waiting copies count as roots, and taking one leaves the total
        // at three more.
        var roots = world.Runtime.Objects.Roots.Count;
        world.Runtime.Prewarm(pooled);
        var warmed = world.Runtime.Objects.Roots.Count - roots;
        var c = world.Runtime.Instantiate(pooled, Vector3.Zero, Quaternion.Identity);

        Assert.True(a.IsDestroyed);
        Assert.NotSame(a, b);
        Assert.Equal(3, warmed);
        Assert.Equal(roots + 3, world.Runtime.Objects.Roots.Count);
        Assert.Equal(1, c.GetComponent<Ticker>()!.Enables);
    }

    [Fact]
    public void Reusing_kept_copies_allocates_nothing()
    {
        using var world = new TestWorld();
        var (template, _) = MakeTemplate(world, pooled: true);
        // Prewarming and ten rounds of use come before measuring, so first-time costs such as each
        // Ticker's routine stay out of the count. A delay of 0.05 s is three frames, so five steps
        // are enough to bring each copy back.
        world.Runtime.Prewarm(template);
        for (var i = 0; i < 10; i++)
        {
            world.Runtime.Destroy(world.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity), 0.05f);
            world.Step(5);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            world.Runtime.Destroy(world.Runtime.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity), 0.05f);
            world.Step(5);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static (SceneObject Template, Ticker Ticker) MakeTemplate(TestWorld world, bool pooled)
    {
        var holder = world.Create("Templates");
        // The holder is hidden, not the template itself: the template's components stay asleep,
        // yet its own active flag is still set, so a copy made outside the holder is active at
        // once.
        holder.SetActive(false);
        var template = world.Create("Effect", holder);
        var spark = world.Create("Spark", template);
        spark.SetActive(false);
        if (pooled)
        {
            template.AddComponent(new PooledCopies { Prewarm = 3 });
        }

        var ticker = new Ticker();
        template.AddComponent(ticker);
        return (template, ticker);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        public int Enables;

        protected internal override void OnEnable()
        {
            Enables++;
            if (Enables == 1)
            {
                StartRoutine(Tick());
            }
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }
}
