/*
 * Covers the shape of the built bodies, the face animation over time and the face and far meshes.
 * The first three tests let characters live in a StudentFixture and read their components after
 * stepping; the others ask the mesh builders directly and need no scene. Head finds the head bone
 * through the rig, so size checks use the posed skeleton.
 */
using System.Numerics;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Physics;
using Homeroom.Engine.Rendering;
using Homeroom.Game.Content.Characters;
using Homeroom.Game.Content.People;

namespace Homeroom.Game.Tests.Students;

/// <summary>How characters are built and move their faces: adult teachers, blinking eyes, talking mouths.</summary>
public sealed class CharacterBodyTests
{
    [Fact]
    public void A_teacher_is_taller_than_a_student_with_a_smaller_head_for_its_height_and_a_rag_doll_to_match()
    {
        using var f = new StudentFixture();
        var student = f.AddStudent(new Vector3(0, 0, 0));
        var teacher = StudentFactory.CreateTeacher(f.Host.Scene, "Teacher", CharacterLook.RandomTeacher(new Random(2)),
            new Vector3(3, 0, 0), new Vector3(3, 0, 0), 0f);
        f.Host.Step(5);

        var studentHead = Head(student);
        var teacherHead = Head(teacher);
        Assert.InRange(teacherHead.position.Y - studentHead.position.Y, 0.12f, 0.25f);
        float studentRadius = studentHead.gameObject.GetComponent<SphereCollider>()!.radius;
        float teacherRadius = teacherHead.gameObject.GetComponent<SphereCollider>()!.radius;
        // Both stand on the floor at height 0, so the head's Y serves as body height and radius /
        // Y compares proportions instead of sizes.
        Assert.True(teacherRadius / teacherHead.position.Y < studentRadius / studentHead.position.Y, "the adult's head is not smaller for its height");
        // Clothes numbers below StudentCount are the student uniforms, so a teacher's number must
        // start at that count.
        Assert.True(teacher.GetComponentInChildren<CharacterAppearance>()!.Look.Clothes >= UniformStyle.StudentCount, "a teacher in a school uniform");
        Assert.True(teacher.GetComponent<CapsuleCollider>()!.height > student.GetComponent<CapsuleCollider>()!.height);
    }

    [Fact]
    public void Eyes_blink_briefly_every_few_seconds_and_stay_shut_on_a_dead_body()
    {
        using var f = new StudentFixture();
        var npc = f.AddStudent(new Vector3(0, 0, 0));
        var face = npc.GetComponentInChildren<FaceAnimator>()!;
        int blinks = 0, shutFrames = 0, frames = 0;
        bool wasShut = false;
        for (float t = 0f; t < 12f; t += 1f / 60f, frames++)
        {
            f.Host.Step();
            if (face.EyesShut)
            {
                shutFrames++;
                // Only the change from open to shut counts as a blink: six shut frames in a row
                // add six to shutFrames but one to blinks.
                blinks += wasShut ? 0 : 1;
            }
            wasShut = face.EyesShut;
        }
        // The longest gap gives the fewest blinks in 12 seconds and the shortest gap the most; one
        // extra is allowed because a blink can fall near the start of the count.
        Assert.InRange(blinks, (int)(12f / FaceAnimator.MaxBlinkGap), (int)(12f / FaceAnimator.MinBlinkGap) + 1);
        // The average blink in seconds: 12 shut frames over 2 blinks are 6 frames each, or 0.1 s
        // at 60 frames a second. The tolerance is a little under two frames.
        Assert.InRange(shutFrames / (float)blinks / 60f, FaceAnimator.BlinkSeconds - 0.03f, FaceAnimator.BlinkSeconds + 0.03f);

        npc.gameObject.tag = Tags.Dead;
        f.Host.StepSeconds(FaceAnimator.MaxBlinkGap + 1f);
        Assert.True(face.EyesShut);
    }

    [Fact]
    public void The_mouth_moves_only_while_its_character_speaks()
    {
        using var f = new StudentFixture();
        var npc = f.AddStudent(new Vector3(0, 0, 0));
        var face = npc.GetComponentInChildren<FaceAnimator>()!;
        var animator = StudentFixture.Anim(npc);
        var renderer = face.features!;
        f.Host.StepSeconds(1f);
        Assert.Equal(0, face.MouthShape);

        // This animator flag is what makes the face count as speaking; clearing it below must
        // close the mouth again.
        animator.SetBool(AnimParams.Hi, true);
        var shapes = new HashSet<int>();
        var meshes = new HashSet<Mesh>();
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            shapes.Add(face.MouthShape);
            // The near and far meshes are both collected, since the mouth has to move at either
            // distance.
            meshes.Add(renderer.mesh!);
            meshes.Add(renderer.farMesh!);
        }
        // A set has no fixed order, so the shapes are sorted before they are compared.
        Assert.Equal([0, 1, 2], shapes.Order());
        // Three mouth shapes, each with a near and a far mesh, make at least six different meshes.
        Assert.True(meshes.Count >= 6, "the drawn mesh did not follow the mouth");
        // Each shape was built and uploaded with the scene, not the first time it was shown.
        Assert.All(meshes, m => Assert.Contains(m, renderer.swapMeshes!));

        animator.SetBool(AnimParams.Hi, false);
        f.Host.Step(2);
        Assert.Equal(0, face.MouthShape);
    }

    // Seen in profile a face is only as flat as its features: every one lies on the skin, none stands off it.
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 2, false)]
    [InlineData(false, 1, false)]
    [InlineData(true, 2, true)]
    public void Eyes_and_mouth_lie_on_the_head_within_a_few_millimetres(bool eyesOpen, int mouth, bool far)
    {
        var mesh = FaceFeatures.For(CharacterLook.HairColors[2], eyesOpen, mouth, far);
        Assert.NotEmpty(mesh.Vertices);
        foreach (var v in mesh.Vertices)
        {
            // The skin point under the same X and Y is the reference for each vertex.
            var skin = HeadSurface.At(v.X, v.Y, 0f);
            // The lower limit of half a millimetre keeps features from coinciding with the skin,
            // the upper one of 7 mm keeps them from standing off it.
            Assert.InRange(Vector3.Distance(v, skin), 0.0005f, 0.007f);
            // A distance has no sign, so the side is checked separately: the face looks along +Z
            // and a feature must not lie behind the skin.
            Assert.True(v.Z >= skin.Z, $"{v} is under the skin at {skin}");
        }
    }

    // The far meshes take over at 12 m, where a pixel is about 2 cm: a part that shrank, grew or moved more would pop.
    [Theory]
    [InlineData(HairStyle.Long, MaskStyle.None, 0)]
    [InlineData(HairStyle.Ponytail, MaskStyle.Cat, 1)]
    [InlineData(HairStyle.TwinTails, MaskStyle.Sunglasses, 2)]
    [InlineData(HairStyle.Bun, MaskStyle.Fox, UniformStyle.TrackSuit)]
    public void Far_parts_keep_the_size_of_the_near_ones_with_far_fewer_triangles(HairStyle hair, MaskStyle mask, int clothes)
    {
        var look = new CharacterLook(CharacterLook.SkinTones[2], CharacterLook.HairColors[3], hair, clothes, mask);
        int nearTriangles = 0, farTriangles = 0;
        for (int i = 0; i < HumanoidRig.PartCount; i++)
        {
            var near = CharacterMeshes.For((HumanoidPart)i, look);
            var far = CharacterMeshes.FarFor((HumanoidPart)i, look);
            nearTriangles += near.TriangleCount;
            farTriangles += far.TriangleCount;
            // For each axis this takes the larger outgrowth of the far box at its two ends.
            // Reaching 0.01 beyond at the top and staying 0.03 inside at the bottom counts as
            // 0.01.
            Assert.True(Vector3.Max(far.BoundsMax - near.BoundsMax, near.BoundsMin - far.BoundsMin).Length() < 0.02f,
                $"{(HumanoidPart)i}: far {far.BoundsMin}..{far.BoundsMax}, near {near.BoundsMin}..{near.BoundsMax}");
            // The box check lets a part shrink at one end, so its height must also keep at least
            // nine tenths of the near one.
            Assert.InRange(far.BoundsMax.Y - far.BoundsMin.Y, 0.9f * (near.BoundsMax.Y - near.BoundsMin.Y), 1f);
        }
        // Integer form of less than 60 percent: 590 far triangles against 1000 pass, 600 do not.
        // The sum over all parts counts, not each part alone.
        Assert.True(farTriangles * 10 < nearTriangles * 6, $"{farTriangles} far triangles against {nearTriangles}");
    }

    private static Transform Head(Component character) =>
        character.GetComponentInChildren<HumanoidRig>()![HumanoidPart.Head]!;
}
