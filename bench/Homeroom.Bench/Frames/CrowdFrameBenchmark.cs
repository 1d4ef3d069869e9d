/*
 * Measures the cost of a single engine step in a crowded scene. Setup builds the arena, holds two
 * movement keys and steps 120 frames, and Frame then advances that same host once per call, so the
 * simulation carries on from one measurement to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Homeroom.Engine.Input;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Content.Level;
using Homeroom.Game.Content;

namespace Homeroom.Bench.Frames;

/// <summary>One headless frame of 50 walking player characters among 200 static box colliders.</summary>
[MemoryDiagnoser]
public class CrowdFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        GlobalState.Reset();
        _host = new HeadlessHost();
        _host.Load(scene =>
        {
            SceneSetup.Daylight(scene, 50f, 140f);
            SceneSetup.GameCore(scene, out _);
            var level = new LevelBuilder(scene, "Arena");
            level.Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), Color.Gray, Surface.Plain);
            // The fixed seed gives the same box layout on each run, so figures stay comparable.
            var random = new Random(7);
            for (int i = 0; i < 199; i++)
            {
                var at = new Vector3(random.Next(-60, 60), 0.75f, random.Next(-60, 60));
                level.Box(at, new Vector3(1 + random.Next(3), 1.5f, 1 + random.Next(3)), Color.White, Surface.Bricks);
            }
            level.Build();
            for (int i = 0; i < 50; i++)
            {
                // Ten columns by five rows, 4 apart: i = 49 lands at x 18, z 8.
                PlayerFactory.Create(scene, new Vector3((i % 10) * 4 - 18, 0.05f, (i / 10) * 4 - 8), yaw: i * 37f);
            }
        });
        // Everyone walks and turns: the busiest steady state for movers, animators and cameras.
        _host.Input.Hold(KeyCode.W);
        _host.Input.Hold(KeyCode.D);
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
