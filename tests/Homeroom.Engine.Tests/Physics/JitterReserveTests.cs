using System.Numerics;
using Homeroom.Engine.Physics;
using static Homeroom.Engine.Tests.Physics.PhysicsFixture;

namespace Homeroom.Engine.Tests.Physics;

/// <summary>
/// The reserve sizes Jitter2's contact storage through private fields of the pinned version; a renamed
/// field only logs a warning, so this scene is what notices. A first set of crates is piled up and put
/// away, which grows what the whole world shares; then crates that have only ever touched the floor are
/// piled up the same way, and each of them gains contacts, partners and a bigger island at once.
/// Without the reserve, that allocates.
/// </summary>
public class JitterReserveTests
{
    private const int Side = 3;
    private const int Layers = 4;
    private const float Size = 0.5f;

    [Fact]
    public void Crates_that_only_touched_the_floor_pile_up_without_allocating()
    {
        using var host = new HeadlessHost();
        using var log = LogCapture.Start();
        var warmUp = new List<Rigidbody>();
        var crates = new List<Rigidbody>();
        host.Load(scene =>
        {
            Floor(scene);
            for (int i = 0; i < Side * Side * Layers; i++)
            {
                warmUp.Add(Crate(scene, Spread(i, new Vector3(2f, 0f, -5f)), $"warm-up crate {i}"));
                crates.Add(Crate(scene, Spread(i, new Vector3(-12f, 0f, -5f)), $"crate {i}"));
            }
        });
        host.Step(30);
        Pile(warmUp, new Vector3(8f, 0f, 12f));
        host.Step(90);
        foreach (var crate in warmUp)
        {
            crate.GetComponent<BoxCollider>()!.enabled = false;
        }
        host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Pile(crates, Vector3.Zero);
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        float top = 0f;
        foreach (var crate in crates)
        {
            top = MathF.Max(top, crate.transform.position.Y);
        }
        Assert.True(top > (Layers - 1) * Size, $"the pile fell apart: top crate at {top}");
        Assert.DoesNotContain(log.Lines, l => l.Contains("Jitter2"));
        Assert.Equal(0, allocated);
    }

    private static Rigidbody Crate(Scene scene, Vector3 position, string name) =>
        Box(scene, position, new Vector3(Size), name).gameObject.AddComponent<Rigidbody>();

    /// <summary>The i-th crate's place on the floor, 2 m from its neighbours, six to a row from the corner.</summary>
    private static Vector3 Spread(int i, Vector3 corner) => corner + new Vector3(i % 6 * 2f, Size / 2f, i / 6 * 2f);

    /// <summary>Stacks the crates in layers of side × side from the corner, a little apart so they settle onto each other.</summary>
    private static void Pile(List<Rigidbody> crates, Vector3 corner)
    {
        for (int i = 0; i < crates.Count; i++)
        {
            int x = i % Side, z = i / Side % Side, y = i / (Side * Side);
            var slot = corner + new Vector3(x, y, z) * (Size + 0.02f) + new Vector3(0f, Size / 2f + 0.01f, 0f);
            crates[i].transform.SetPositionAndRotation(slot, Quaternion.Identity);
        }
    }
}
