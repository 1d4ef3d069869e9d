using System.Numerics;
using Homeroom.Engine.Cameras;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Physics;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Scenes.School;
using Homeroom.Game.School;
using Homeroom.Game.Students;

namespace Homeroom.Game.Tests.Core;

/// <summary>The player's camera in the school's tight spots, where walls, glass and railings crowd it.</summary>
public sealed class CameraRigTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly GameObject _player;
    private readonly OrbitCamera _rig;
    private readonly Transform _head;

    public CameraRigTests()
    {
        _host = GameHost.School();
        _host.Step(5);
        _player = _host.Scene.FindWithTag(Tags.Player)!;
        _rig = _host.Scene.FindWithTag(Tags.FreeLook)!.GetComponent<OrbitCamera>()!;
        _head = _host.Scene.FindWithTag(Tags.CamLook)!.transform;
    }

    public void Dispose() => _host.Dispose();

    // Each spot puts the player with its back to what the camera would otherwise go into or behind.
    [Theory]
    [InlineData("classroom back wall", -6.8f, 0f, 19.5f, 180f, 0.45f)]
    [InlineData("classroom back wall, turned", -6.8f, 0f, 19.5f, 90f, 0.45f)]
    [InlineData("foot of the stairs", -10.7f, 0f, 1.2f, 0f, 0.45f)]
    [InlineData("stair landing", -10.7f, 3.6f, 9.6f, 90f, 0.3f)]
    [InlineData("gallery railing, camera low", 0f, 3.6f, 8.5f, 0f, 0.1f)]
    [InlineData("gallery railing, camera high", 0f, 3.6f, 8.5f, 0f, 0.9f)]
    [InlineData("beside a window", -11.1f, 0f, 17f, 90f, 0.2f)]
    [InlineData("beside an upstairs window", 11.1f, 3.6f, 26f, 270f, 0.45f)]
    public void The_camera_stays_inside_clear_of_every_surface_and_sees_the_head(string spot, float x, float y, float z, float yaw,
        float height)
    {
        _player.transform.SetPositionAndRotation(new Vector3(x, y, z), Mathf.FromEuler(0f, yaw, 0f));
        _host.Step(2);
        _rig.YAxis.Value = height;
        _host.Step(30);
        AssertClearView(spot);
    }

    // Left alone where the boom is cut short, the rig swings round rather than keep the player faded out. On the
    // stairs it is a student a step behind, between the player and the camera, that cuts it short.
    [Theory]
    [InlineData("halfway up the stairs, a student behind", -10.7f, 2.1f, 5.2f, 0f, true)]
    [InlineData("against a classroom's back wall", -6.8f, 0f, 20.6f, 180f, false)]
    public void Standing_still_in_a_cramped_spot_the_rig_swings_to_where_the_player_is_seen_whole(string spot, float x, float y, float z,
        float yaw, bool studentBehind)
    {
        _player.transform.SetPositionAndRotation(new Vector3(x, y, z), Mathf.FromEuler(0f, yaw, 0f));
        if (studentBehind)
        {
            var student = _host.Scene.FindWithTag(Tags.Studant)!;
            student.GetComponent<NPC>()!.enabled = false;
            student.GetComponent<Homeroom.Engine.Navigation.NavMeshAgent>()!.enabled = false;
            student.transform.SetPositionAndRotation(new Vector3(x, y - 0.35f, z - 0.8f), Mathf.FromEuler(0f, yaw, 0f));
        }
        _host.StepSeconds(4f);

        Assert.True(_rig.TargetOpacity == 1f,
            $"{spot}: player drawn at {_rig.TargetOpacity:F2} with the camera {Vector3.Distance(Camera.main!.transform.position, _head.position):F2} m from the head");
        AssertClearView(spot);
    }

    // A student brushing past the player's back on the stair landing used to stop the camera's sphere at once,
    // leaving it in the player's head with the player faded out. Taken well before the rig would swing.
    [Fact]
    public void A_student_close_behind_the_player_is_looked_past()
    {
        var at = new Vector3(-10.7f, 3.6f, 9.6f);
        _player.transform.SetPositionAndRotation(at, Mathf.FromEuler(0f, 90f, 0f));
        var student = _host.Scene.FindWithTag(Tags.Studant)!;
        student.GetComponent<NPC>()!.enabled = false;
        student.GetComponent<Homeroom.Engine.Navigation.NavMeshAgent>()!.enabled = false;
        // Between the player and the camera, which looks along +Z.
        student.transform.SetPositionAndRotation(at - new Vector3(0f, 0f, 0.4f), Quaternion.Identity);
        _host.Step(2);
        _rig.XAxis.Value = 0f;
        _rig.YAxis.Value = 0.7f;
        _host.StepSeconds(0.5f);

        Assert.True(_rig.TargetOpacity == 1f,
            $"player drawn at {_rig.TargetOpacity:F2} with the camera {Vector3.Distance(Camera.main!.transform.position, _head.position):F2} m from the head");
        AssertClearView("the stair landing");
    }

    /// <summary>The camera is inside the building, clear of every surface by its near plane, and sees the head.</summary>
    private void AssertClearView(string spot)
    {
        var camera = Camera.main!;
        var eye = camera.transform.position;
        Assert.True(MathF.Abs(eye.X) < SchoolBuilding.HalfWidth && eye.Z > 0f && eye.Z < SchoolBuilding.BackZ && eye.Y < SchoolBuilding.RoofY,
            $"{spot}: camera outside the building at {eye}");
        var touching = new List<Collider>();
        Assert.True(Physics.OverlapSphere(eye, camera.nearClipPlane, touching, Layers.CameraBlockers) == 0,
            $"{spot}: camera at {eye} within the near plane of {(touching.Count > 0 ? touching[0].gameObject.name : "")}");
        var toHead = _head.position - eye;
        Assert.False(Physics.Raycast(eye, toHead, out var hit, toHead.Length(), Layers.CameraBlockers),
            $"{spot}: the head is hidden behind {hit.collider?.gameObject.name} from {eye}");
    }

    [Fact]
    public void Pulled_in_against_a_wall_the_player_fades_out_and_comes_back_when_clear()
    {
        _player.transform.SetPositionAndRotation(new Vector3(-6.8f, 0f, 20.6f), Mathf.FromEuler(0f, 180f, 0f));
        _host.Step(30);
        Assert.True(_rig.TargetOpacity < 1f, $"opacity {_rig.TargetOpacity} with the camera {Vector3.Distance(Camera.main!.transform.position, _head.position)} m from the head");
        var renderers = _player.GetComponentsInChildren<MeshRenderer>();
        Assert.All(renderers, r => Assert.Equal(_rig.TargetOpacity, r.opacity));

        _player.transform.SetPositionAndRotation(new Vector3(-6.8f, 0f, 16f), Mathf.FromEuler(0f, 0f, 0f));
        _host.Step(60);
        Assert.Equal(1f, _rig.TargetOpacity);
        Assert.All(renderers, r => Assert.Equal(1f, r.opacity));
    }

    [Fact]
    public void A_conversation_blends_to_a_side_shot_of_both_faces_and_back_to_the_rig()
    {
        _player.transform.SetPositionAndRotation(new Vector3(9f, 0f, 35.4f), Mathf.FromEuler(0f, 0f, 0f));
        var student = _host.Scene.FindWithTag(Tags.Studant)!;
        student.GetComponent<Homeroom.Engine.Navigation.NavMeshAgent>()!.enabled = false;
        student.transform.SetPositionAndRotation(new Vector3(9f, 0f, 36.6f), Mathf.FromEuler(0f, 180f, 0f));
        _host.Step(10);
        var talk = student.GetComponent<Talk>()!;

        talk.OpenTalk(true);
        _host.StepSeconds(0.15f);
        Assert.InRange(_rig.ShotWeight, 0.2f, 0.8f);
        _host.StepSeconds(0.25f);
        Assert.Equal(1f, _rig.ShotWeight);
        var eye = Camera.main!.transform.position;
        var forward = Camera.main!.transform.forward;
        foreach (var who in new[] { _player.transform, student.transform })
        {
            var head = who.position + new Vector3(0f, 1.5f, 0f);
            var toHead = head - eye;
            Assert.True(Vector3.Dot(Vector3.Normalize(toHead), forward) > 0.85f, $"{who.gameObject.name}'s head is off the shot");
            Assert.False(Physics.Raycast(eye, toHead, out var hit, toHead.Length() - 0.35f, Layers.CameraBlockers),
                $"{who.gameObject.name}'s head hidden behind {hit.collider?.gameObject.name}");
            // From the side: neither character has its back to the camera.
            Assert.True(Vector3.Dot(who.forward, -toHead) > -0.3f, $"{who.gameObject.name} faces away from the camera");
        }

        talk.OpenTalk(false);
        _host.StepSeconds(0.4f);
        Assert.Equal(0f, _rig.ShotWeight);
        Assert.Equal(_rig.transform.position, Camera.main!.transform.position);
    }
}
