using BenchmarkDotNet.Attributes;
using Homeroom.Game.Frontend;

namespace Homeroom.Bench.Frames;

/// <summary>One idle headless frame of the main menu with the name panel open and text in its field.</summary>
[MemoryDiagnoser]
public class MenuFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        GlobalState.Reset();
        _host = new HeadlessHost();
        GameScenes.RegisterAll();
        _host.Load(MainMenuScene.Name);
        _host.Step();
        var name = _host.Scene.Find("Menu Canvas")!.GetComponent<Name>()!;
        name.OpenInput();
        name._input!.text = "Aiko";
        // Past the first frames: layouts and the greeting exist.
        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
