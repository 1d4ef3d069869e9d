using BenchmarkDotNet.Attributes;
using Homeroom.Engine.Scenes;

namespace Homeroom.Bench.Frames;

/// <summary>Loading each scene a new game walks through, as the menu's and the door's buttons request it.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    private HeadlessHost _host = null!;

    [Params("Quarto", "City")]
    public string Scene { get; set; } = "Quarto";

    [GlobalSetup]
    public void Setup()
    {
        GlobalState.Reset();
        _host = new HeadlessHost();
        GameScenes.RegisterAll();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A requested load is carried out at the end of the frame, as in play.</summary>
    [Benchmark]
    public void Load()
    {
        SceneManager.LoadScene(Scene);
        _host.Step();
    }
}
