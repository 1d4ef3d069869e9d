using BenchmarkDotNet.Attributes;

namespace Homeroom.Bench.Frames;

/// <summary>The school headless: one frame with 60 students and 8 teachers, and building the scene with its navigation mesh.</summary>
[MemoryDiagnoser]
public class SchoolBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame()
    {
        GlobalState.Reset();
        _host = new HeadlessHost();
        _host.Load(scene => SchoolScene.Build(scene, 60, 8), SchoolScene.Name);
        // Past the first seconds: everyone has a path and is walking.
        _host.Step(300);
    }

    [GlobalSetup(Target = nameof(Load))]
    public void SetupLoad()
    {
        GlobalState.Reset();
        _host = new HeadlessHost();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    [Benchmark]
    public void Load() => _host.Load(scene => SchoolScene.Build(scene, SchoolScene.DefaultStudents, SchoolScene.DefaultTeachers),
        SchoolScene.Name);
}
