/*
 * Loads the town in a headless host and checks its population, the bus stop and the barrier at its
 * edge. Each test gets a new host from Load, which makes sure a bedroom scene is registered so
 * that the bus has somewhere to go. The tests then place the player directly, hold keys and step
 * frames, and read the outcome from positions, the stop's marker and the active scene.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Rendering;
using Homeroom.Engine.Scenes;
using Homeroom.Game.Frontend;
using Homeroom.Game.Scenes.City;

namespace Homeroom.Game.Tests.Scenes;

public sealed class CitySceneTests
{
    private const string Bedroom = "Quarto";

    [Fact]
    public void The_town_builds_with_its_player_camera_and_walkers_whose_routes_lie_on_the_mesh()
    {
        using var host = Load();
        using var log = LogCapture.Start();
        host.StepSeconds(3f);

        Assert.Single(host.Scene.FindGameObjectsWithTag(Tags.Player));
        Assert.NotNull(Camera.main);
        Assert.Single(SceneObjects<GameManager>(host.Scene));
        Assert.DoesNotContain(log.Lines, l => l.Contains("navigation mesh") || l.Contains("cannot be reached") || l.StartsWith("error"));
        var students = host.Scene.FindGameObjectsWithTag(Tags.Studant);
        Assert.NotEmpty(students);
        // One moving walker is enough, since others may be standing still at the sampled frame.
        Assert.Contains(students, s => s.GetComponent<NavMeshAgent>()!.velocity.Length() > 0.5f);
    }

    /// <summary>
    /// The second case is the control: standing at the stop without the key must leave the town
    /// active.
    /// </summary>
    [Theory]
    [InlineData(true, Bedroom)]
    [InlineData(false, CityScene.Name)]
    public void Holding_E_at_the_bus_stop_takes_the_bus_to_the_bedroom(bool holdE, string sceneAfter)
    {
        using var host = Load();
        var player = host.Scene.FindWithTag(Tags.Player)!;
        var stop = Assert.Single(SceneObjects<BusStop>(host.Scene));
        var marker = stop._letraE!;
        host.Step(5);
        Assert.False(marker.activeSelf);

        player.transform.position = stop.transform.position - new Vector3(0f, 1.05f, 0f);
        host.Step(5);
        Assert.True(marker.activeSelf);
        if (holdE)
        {
            host.Input.Hold(KeyCode.E);
        }
        host.Step(10);

        Assert.Equal(sceneAfter, SceneManager.ActiveScene!.name);
        // After a ride the town is no longer the active scene, so leaving the stop is checked only
        // when the player stayed.
        if (!holdE)
        {
            player.transform.position += new Vector3(0f, 0f, 6f);
            host.Step(5);
            Assert.False(marker.activeSelf);
        }
    }

    [Fact]
    public void Walking_into_the_edge_of_town_keeps_the_player_inside_and_on_the_ground()
    {
        using var host = Load();
        var player = host.Scene.FindWithTag(Tags.Player)!;
        // Down the middle of the main street toward its east end, past the barrier.
        player.transform.SetPositionAndRotation(new Vector3(Town.EastX - 6f, 0.05f, 0f), Mathf.FromEuler(0f, 90f, 0f));
        // A yaw of 90 degrees turns forward to +X, so W pushes at the barrier from 6 units short
        // of the edge.
        host.Input.Hold(KeyCode.W);
        host.StepSeconds(6f);

        var at = player.transform.position;
        Assert.InRange(at.X, Town.WestX, Town.EastX);
        // The height range fails both a fall through the ground and a climb onto the barrier.
        Assert.InRange(at.Y, -0.05f, 0.3f);
    }

    private static HeadlessHost Load()
    {
        var host = GameHost.Start();
        // The bedroom may not be registered yet; an empty stand-in is enough to see the load happen.
        if (!SceneManager.Exists(Bedroom))
        {
            SceneManager.Register(Bedroom, scene => new GameObject(scene, "Bed"));
        }
        host.Load(CityScene.Name);
        return host;
    }

    /// <summary>
    /// GetComponent gives at most one component per object, so an object holding two of the type is
    /// counted once.
    /// </summary>
    private static List<T> SceneObjects<T>(Scene scene) where T : Component
    {
        var found = new List<T>();
        foreach (var go in scene.Objects)
        {
            if (go.GetComponent<T>() is { } c)
            {
                found.Add(c);
            }
        }
        return found;
    }
}
