/*
 * Checks what FramePreparation decides for a frame: which meshes are merged into static batches,
 * when those batches are rebuilt, and which version of a mesh is drawn at a distance. Each test
 * loads a scene with a main camera and boxes or a ball, calls Prepare, and reads the result from
 * the lists and flags of _frame. xUnit creates the class anew for every case, so each one starts
 * with an empty host and no batches.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Raylib.Rendering;

namespace Homeroom.Engine.Tests.Rendering;

/// <summary>
/// The static batches are kept while nothing in them changes, and rebuilt as soon as something does; a moving
/// mesh goes far, then distant, with distance.
/// </summary>
public sealed class FramePreparationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The predicate accepts any mesh that has indices, which holds for all the meshes built here.
    /// </summary>
    private readonly FramePreparation _frame = new(static mesh => mesh.Indices.Length > 0);

    public void Dispose()
    {
        _frame.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("move", true)]
    [InlineData("recolour", true)]
    [InlineData("remesh", true)]
    [InlineData("hide", true)]
    [InlineData("turn away", true)]
    public void Static_batches_are_rebuilt_only_when_one_of_their_meshes_changes(string change, bool rebuilt)
    {
        // Three frames are prepared: the first builds the batches, the second shows that they are
        // kept, and the third follows the change. Without the second, a flag that was stuck on
        // would pass the cases that expect a rebuild.
        MeshRenderer first = null!;
        _host.Load(_ =>
        {
            var cube = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build();
            first = Box(cube, new Vector3(-1f, 0.5f, 6f));
            Box(cube, new Vector3(1f, 0.5f, 6f));
            var camera = new GameObject("camera") { tag = Camera.MainCameraTag };
            camera.transform.position = new Vector3(0f, 1.5f, 0f);
            camera.AddComponent<Camera>();
        });
        Prepare();
        Assert.True(_frame.StaticBatchesChanged, "the first frame builds the batches");
        Prepare();
        Assert.False(_frame.StaticBatchesChanged, "an unchanged frame kept them");

        // "nothing" matches no case and leaves the scene as it was.
        switch (change)
        {
            case "move": first.transform.position += new Vector3(0f, 0.1f, 0f); break;
            // Box gives every renderer a material of its own, so this recolours the first box
            // only.
            case "recolour": first.material!.Color = new Color(10, 200, 10); break;
            case "remesh": first.mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One * 0.5f, Color.White).Build(); break;
            case "hide": first.enabled = false; break;
            // Changes no mesh at all: turning the camera half round puts both boxes behind it, and
            // that alone counts as a change to the batches.
            case "turn away": Camera.MainOf(_host.Scene)!.transform.rotation = Mathf.FromEuler(0f, 180f, 0f); break;
        }
        Prepare();

        Assert.Equal(rebuilt, _frame.StaticBatchesChanged);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Static_meshes_are_merged_whatever_their_dynamic_flag(bool isStatic, bool dynamicBatching, bool merged)
    {
        _host.Load(_ =>
        {
            var camera = new GameObject("camera") { tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            var box = Box(new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build(), new Vector3(0f, 0f, 6f));
            box.isStatic = isStatic;
            box.dynamicBatching = dynamicBatching;
        });
        Prepare();

        // A static mesh lands in a static batch even with dynamic batching off. A moving one is
        // merged only when the flag allows it, and then appears in neither list; with both flags
        // off it stays a single.
        Assert.Equal(merged ? 0 : 1, _frame.Singles.Count);
        Assert.Equal(merged && isStatic ? 1 : 0, _frame.StaticBatches.Count);
    }

    [Theory]
    [InlineData(5f, false, "near")]
    [InlineData(15f, false, "far")]
    [InlineData(30f, false, "distant")]
    [InlineData(30f, true, "far")]
    public void A_moving_mesh_is_drawn_from_its_distant_copy_beyond_twice_its_far_distance(float distance, bool isStatic,
        string drawn)
    {
        MeshRenderer ball = null!;
        _host.Load(_ =>
        {
            var camera = new GameObject("camera") { tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            ball = Box(new MeshBuilder().AddSphere(0.3f, Color.White, Matrix4x4.Identity, 24, 16).Build(), new Vector3(0f, 0f, distance));
            ball.farMesh = MeshSimplifier.Cluster(ball.mesh!, 0.035f);
            // With a far distance of 12, the distant copy takes over beyond 24: a moving ball at
            // 15 uses the far mesh and at 30 the distant one, while a static ball at 30 stays with
            // its far mesh.
            ball.farDistance = 12f;
            ball.isStatic = isStatic;
        });
        // The copy is registered under the far mesh and must exist before Prepare, which can then
        // choose it.
        var distant = _frame.Distant.Add(ball.farMesh!, shapeOnly: false);
        Assert.NotNull(distant);
        Prepare();

        var expected = drawn switch { "near" => ball.mesh, "far" => ball.farMesh, _ => distant };
        // Compares by reference, since the three versions differ in identity and not just in
        // content.
        Assert.Same(expected, Assert.Single(_frame.Opaque).Mesh);
    }

    private void Prepare() => _frame.Prepare(_host.Scene, 1280, 720, shadowsAvailable: false);

    /// <summary>
    /// Makes a static renderer with its own material; tests that need a moving one clear isStatic
    /// afterwards. It names no scene, and is called inside a Load callback.
    /// </summary>
    private static MeshRenderer Box(Mesh mesh, Vector3 position)
    {
        var box = new GameObject("box");
        box.transform.position = position;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = Material.Plain(new Color(200, 200, 200));
        renderer.isStatic = true;
        return renderer;
    }
}
