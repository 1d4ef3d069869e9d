using BenchmarkDotNet.Attributes;
using Homeroom.Engine;
using Homeroom.Engine.Settings;
using Homeroom.Game;
using Homeroom.Game.Scenes;

namespace Homeroom.Bench.Frames;

/// <summary>
/// The front end headless: one idle frame of the main menu with the name panel open and text in its
/// field, and loading each scene a new game walks through (as the menu's and the door's buttons do).
/// </summary>
[MemoryDiagnoser]
public class FrontEndBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("Quarto", "City")]
    public string Scene { get; set; } = "Quarto";

    [GlobalSetup(Target = nameof(MenuFrame))]
    public void SetupMenu()
    {
        Start();
        _host.Load(MainMenuScene.Name);
        _host.Step();
        var name = _host.Scene.Find("Menu Canvas")!.GetComponent<Name>()!;
        name.OpenInput();
        name._input!.text = "Aiko";
        // Past the first frames: layouts and the greeting exist.
        _host.Step(60);
    }

    [GlobalSetup(Target = nameof(LoadScene))]
    public void SetupLoad() => Start();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void MenuFrame() => _host.Step();

    /// <summary>A requested load is carried out at the end of the frame, as in play.</summary>
    [Benchmark]
    public void LoadScene()
    {
        SceneManager.LoadScene(Scene);
        _host.Step();
    }

    private void Start()
    {
        GameState.ResetStatics();
        SettingsStore.UseMemoryOnly();
        _host = new HeadlessHost();
        GameScenes.RegisterAll();
    }
}
