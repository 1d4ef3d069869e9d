using System.Numerics;
using BenchmarkDotNet.Attributes;
using Homeroom.Engine.Raylib.Rendering;

namespace Homeroom.Bench.Rendering;

/// <summary>
/// The renderer's CPU half of one School frame (view, occlusion, culling, level of detail, shadow casters,
/// batching) at 1280×720, from the start and from a few steps outside the front door. Needs no GPU.
/// </summary>
[MemoryDiagnoser]
public class FramePreparationBenchmark
{
    private HeadlessHost _host = null!;
    private FramePreparation _preparation = null!;

    [Params("start", "front door")]
    public string View { get; set; } = "start";

    [GlobalSetup]
    public void Setup()
    {
        GlobalState.Reset();
        _host = new HeadlessHost();
        _host.Load(scene => SchoolScene.Build(scene, SchoolScene.DefaultStudents, SchoolScene.DefaultTeachers), SchoolScene.Name);
        _host.Step(300);
        if (View == "front door")
        {
            // As bench/views/front-door.txt: outside, facing the building; the camera settles behind.
            _host.Scene.FindWithTag("Player")!.transform.SetPositionAndRotation(new Vector3(0f, 0.05f, -12f), Quaternion.Identity);
            _host.Step(60);
        }
        _preparation = new FramePreparation(static mesh => mesh.Indices.Length > 0);
        // Lists and batches grow to size on the first frames.
        for (int i = 0; i < 10; i++)
        {
            _preparation.Prepare(_host.Scene, 1280, 720, shadowsAvailable: true);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _preparation.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public void Prepare() => _preparation.Prepare(_host.Scene, 1280, 720, shadowsAvailable: true);
}
