using System.Numerics;
using Homeroom.Engine.Navigation;
using Homeroom.Engine.Physics;
using static Homeroom.Engine.Tests.Navigation.NavFixture;

namespace Homeroom.Engine.Tests.Navigation;

public class NavMeshTests
{
    [Fact]
    public void PathGoesAroundTheWallKeepingARadiusClear()
    {
        var mesh = Build(WallRoom());
        var path = new NavMeshPath();
        var from = new Vector3(-5f, 0f, -5f);
        var to = new Vector3(-5f, 0f, 5f);

        Assert.True(mesh.CalculatePath(from, to, path));

        Assert.Equal(NavMeshPathStatus.Complete, path.status);
        Assert.Equal(from, path.corners[0]);
        Assert.Equal(to, path.corners[^1]);
        // Around the end of the wall at x = 6 and back: far longer than the 10 straight across.
        Assert.InRange(path.Length(), 2f * 11f, 2f * 15f);
        // Corners sit on cell centres a radius clear; lines between them may cut up to half a cell diagonal closer.
        var corners = path.corners;
        for (int i = 1; i < corners.Length; i++)
        {
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.True(DistanceToWall(p) >= Radius - 0.15f, $"path passes {DistanceToWall(p)} from the wall at {p}");
            }
        }
    }

    [Fact]
    public void PathClimbsTheStairsToTheUpperFloor()
    {
        var mesh = Build(TwoStoreys());
        var path = new NavMeshPath();
        var to = new Vector3(-5f, UpperY, 6f);

        Assert.True(mesh.CalculatePath(new Vector3(8f, 0f, 6f), to, path));

        Assert.Equal(to, path.corners[^1]);
        // Up and down the stairs and round their foot: it cannot be shorter than the climb's run.
        Assert.True(path.Length() > 8f + 6f);
        // The ground under the upper floor is walkable too, and a point there stays on the ground storey.
        Assert.True(mesh.CalculatePath(new Vector3(8f, 0f, 6f), new Vector3(-5f, 0f, 6f), path));
        Assert.Equal(0f, path.corners[^1].Y);
    }

    public static TheoryData<Vector3, NavMeshPathStatus> Unreachable => new()
    {
        { new Vector3(-2f, 0f, 0f), NavMeshPathStatus.Invalid },       // inside the wall
        { new Vector3(-2f, 0f, 0.3f), NavMeshPathStatus.Invalid },     // touching the wall, within the radius
        { new Vector3(40f, 0f, 40f), NavMeshPathStatus.Invalid },      // off the floor
        { new Vector3(5f, 6f, 5f), NavMeshPathStatus.Invalid },        // far above the floor
        { new Vector3(float.NaN, 0f, 0f), NavMeshPathStatus.Invalid },
        { new Vector3(-7f, 2f, -7f), NavMeshPathStatus.Partial },      // on the island nothing climbs
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void UnreachableOrOffMeshPointsAreReported(Vector3 target, NavMeshPathStatus expected)
    {
        var mesh = Build(WallRoom());
        var path = new NavMeshPath();

        Assert.False(mesh.CalculatePath(new Vector3(5f, 0f, 5f), target, path));

        Assert.Equal(expected, path.status);
        if (expected == NavMeshPathStatus.Partial)
        {
            // Ends on the floor as near the island as the floor allows.
            Assert.Equal(0f, path.corners[^1].Y);
            Assert.True(Vector3.Distance(path.corners[^1], new Vector3(-7f, 0f, -7f)) < 2.5f);
        }
    }

    [Fact]
    public void SamplePositionFindsTheNearestFloorPoint()
    {
        var mesh = Build(WallRoom());

        Assert.True(mesh.SamplePosition(new Vector3(3f, 1f, 4f), 2f, out var above));
        Assert.Equal(new Vector3(3f, 0f, 4f), above.position);
        Assert.Equal(1f, above.distance, 4);
        // Inside the wall: the nearest point is a radius out from its face.
        Assert.True(mesh.SamplePosition(new Vector3(-2f, 0f, 0f), 2f, out var pushed));
        Assert.InRange(MathF.Abs(pushed.position.Z), Radius, Radius + 0.25f);
        Assert.False(mesh.SamplePosition(new Vector3(40f, 0f, 40f), 2f, out _));
    }

    [Fact]
    public void BadSourcesAreSkippedWithALogLine()
    {
        using var log = LogCapture.Start();
        var sources = WallRoom();
        sources.AddObstacleBox(new Vector3(float.NaN, 0f, 0f), Vector3.One, Quaternion.Identity);
        sources.AddTriangles([Vector3.Zero, Vector3.UnitX], [0, 1, 7], Matrix4x4.Identity, walkable: true);
        var mesh = Build(sources);

        Assert.Equal(2, log.Lines.Count);
        Assert.True(mesh.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), new NavMeshPath()));
        Assert.Equal(0, Build(new NavMeshSources()).nodeCount);
    }

    [Fact]
    public void SceneCollidersBuildTheMeshAndOnlyStaticSolidOnesCount()
    {
        using var host = new HeadlessHost();
        NavMesh mesh = null!;
        host.Load(scene =>
        {
            // Floor west of x = 6 as a box; the gap's floor (x 6..10) only as a mesh quad.
            Collider(scene, new Vector3(-2f, -0.5f, 0f), new Vector3(16f, 1f, 20f));
            var quad = new GameObject(scene, "gap floor").AddComponent<MeshCollider>();
            quad.mesh = new Mesh(
                [new(6f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(6f, 0f, 10f)],
                [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
                [Color.White, Color.White, Color.White, Color.White],
                [0, 3, 2, 0, 2, 1]);
            // The wall as a unit box scaled by its object.
            var wall = Collider(scene, new Vector3(-2f, 1.25f, 0f), Vector3.One);
            wall.transform.localScale = new Vector3(16f, 2.5f, 0.2f);
            // Neither a trigger nor a moving body in the gap blocks it.
            Collider(scene, new Vector3(8f, 1f, 0f), new Vector3(4f, 2f, 0.5f)).GetComponent<BoxCollider>()!.isTrigger = true;
            var crate = Collider(scene, new Vector3(8f, 0.5f, 0f), new Vector3(4f, 1f, 0.5f));
            crate.AddComponent<Rigidbody>().useGravity = false;
            mesh = scene.GetSystem<NavigationSystem>().BuildFromScene(scene, new NavMeshBuildSettings { agentRadius = Radius });
        });
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), path));
        Assert.InRange(path.Length(), 2f * 11f, 2f * 15f);
        Assert.False(mesh.IsOnMesh(new Vector3(-2f, 0f, 0f)));
    }

    private static GameObject Collider(Scene scene, Vector3 position, Vector3 size)
    {
        var go = new GameObject(scene, "box");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }
}
