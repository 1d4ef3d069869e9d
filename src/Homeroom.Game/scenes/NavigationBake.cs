using System.Collections.Concurrent;
using System.Diagnostics;
using Homeroom.Engine.Navigation;

namespace Homeroom.Game.Scenes;

/// <summary>
/// A scene's navigation mesh, baked on a worker thread while the main thread builds the rest of the scene.
/// Checks that only read the new mesh (a student's route) are queued and run there after the bake; nothing
/// on the main thread touches the mesh until <see cref="Finish"/> hands it to the scene. The last bake is
/// kept, so loading the scene again from the same sources takes it without baking; <see cref="Prebake"/>
/// makes one ahead of the first load.
/// </summary>
public sealed class NavigationBake
{
    // Written by a prebake's thread as well as the main thread; a bake in progress is simply not reused.
    private static volatile Baked? _last;

    private readonly BlockingCollection<Action<NavMesh, List<string>>> _checks = new();
    private readonly List<string> _warnings = [];
    private readonly Task<(Baked Baked, double Milliseconds)> _work;
    private readonly int _sourceCount;

    private NavigationBake(NavMeshSources sources, NavMeshBuildSettings settings)
    {
        _sourceCount = sources.Count;
        var last = _last;
        bool reuse = last != null && Same(last.Settings, settings) && last.Sources.SameAs(sources);
        _work = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            var baked = reuse ? last! : new Baked(sources, settings, NavMeshBuilder.Build(sources, settings));
            double milliseconds = reuse ? 0 : clock.Elapsed.TotalMilliseconds;
            foreach (var check in _checks.GetConsumingEnumerable())
            {
                check(baked.Mesh, _warnings);
            }
            return (baked, milliseconds);
        });
    }

    /// <summary>Starts baking; the caller must not change <paramref name="sources"/> afterwards.</summary>
    public static NavigationBake Start(NavMeshSources sources, NavMeshBuildSettings settings) => new(sources, settings);

    /// <summary>Bakes on the calling thread and keeps the mesh for a later load from equal sources and settings.</summary>
    public static void Prebake(NavMeshSources sources, NavMeshBuildSettings settings) =>
        _last = new Baked(sources, settings, NavMeshBuilder.Build(sources, settings));

    /// <summary>Queues a check to run on the mesh once it is baked; it adds any warning to the list it is given.</summary>
    public void Check(Action<NavMesh, List<string>> check) => _checks.Add(check);

    /// <summary>Waits for the bake and the queued checks, logs their warnings and gives the mesh to the scene's navigation.</summary>
    public NavMesh Finish(NavigationSystem navigation)
    {
        _checks.CompleteAdding();
        var (baked, milliseconds) = _work.Result;
        _checks.Dispose();
        _last = baked;
        Log.Info(milliseconds > 0
            ? $"navigation: {baked.Mesh.nodeCount} walkable cells from {_sourceCount} sources in {milliseconds:F0} ms, baked alongside the scene"
            : $"navigation: {baked.Mesh.nodeCount} walkable cells from {_sourceCount} sources, kept from an earlier bake");
        foreach (var warning in _warnings)
        {
            Log.Warning(warning);
        }
        navigation.SetMesh(baked.Mesh);
        return baked.Mesh;
    }

    private static bool Same(NavMeshBuildSettings a, NavMeshBuildSettings b) =>
        a.agentRadius == b.agentRadius && a.agentHeight == b.agentHeight && a.maxStep == b.maxStep &&
        a.maxSlope == b.maxSlope && a.cellSize == b.cellSize;

    private sealed record Baked(NavMeshSources Sources, NavMeshBuildSettings Settings, NavMesh Mesh);
}
