/*
 * Exercises the changing booth through the player's position, the E key and the booth's own button
 * methods. The constructor builds the full bedroom scene and finds the booth, the player and the
 * free-look camera. A test then moves the player into the booth, holds E, and checks what opening
 * switched off and what Exit brings back. Key state and game statics carry from one step to the
 * next, so the order of entering, holding and leaving matters.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;
using Homeroom.Engine.Rendering;
using Homeroom.Engine.Scenes;
using Homeroom.Game.Core;
using Homeroom.Game.Customization;
using Homeroom.Game.Scenes.Quarto;

namespace Homeroom.Game.Tests.Customization;

/// <summary>The wardrobe's changing booth in the real bedroom scene.</summary>
public sealed class BoothTests : LoggedHostTest
{
    private static readonly Vector3 InBooth = new(QuartoRoom.BoothCenter.X, 0.05f, QuartoRoom.BoothCenter.Z);
    private readonly CustomPoint _booth;
    private readonly GameObject _player;
    private readonly GameObject _freeLook;

    public BoothTests()
    {
        SceneManager.Register(QuartoScene.Name, QuartoScene.Build);
        Host.Load(QuartoScene.Name);
        // A few frames let the scene's scripts start before their objects are looked up and used.
        Host.Step(3);
        _booth = Host.Scene.Find("Wardrobe Booth")!.GetComponent<CustomPoint>()!;
        _player = Host.Scene.FindWithTag(Tags.Player)!;
        _freeLook = Host.Scene.FindWithTag(Tags.FreeLook)!;
    }

    private PlayerController Controller => _player.GetComponent<PlayerController>()!;

    /// <summary>
    /// Moves the player by position instead of walking, then runs three frames so that the booth
    /// can notice it inside.
    /// </summary>
    private void EnterBooth()
    {
        _player.transform.position = InBooth;
        Host.Step(3);
    }

    /// <summary>
    /// Leaves E down when it returns. A test that must not reopen the booth has to release the key
    /// itself.
    /// </summary>
    private void HoldE(int frames = 3)
    {
        Host.Input.Hold(KeyCode.E);
        Host.Step(frames);
    }

    [Fact]
    public void E_held_in_the_booth_frames_the_character_and_shows_the_buttons_which_change_it_at_once()
    {
        var camera = Camera.main!;
        EnterBooth();
        // Entering is logged before E is touched, which tells a missed trigger apart from a missed
        // key.
        Assert.Contains("Trigged", Logged.Lines);
        HoldE();
        Assert.True(_booth.isCustom);
        Assert.False(Controller.enabled);
        Assert.False(_freeLook.activeSelf);
        Assert.True(_booth._buttons!.activeSelf);
        Assert.Equal(CustomPoint.RoomHeading, Mathf.DeltaAngle(0f, _player.transform.eulerAngles.Y), 2);
        var camLook = _booth._camLook!.transform.position;
        // The dot product of two unit vectors is the cosine of their angle, so above 0.999 means
        // the camera aims within about 2.6 degrees of the look point.
        Assert.True(Vector3.Dot(camera.transform.forward, Vector3.Normalize(camLook - camera.transform.position)) > 0.999f);

        // All three start at index 0, so next gives 1, while back wraps round to the last item,
        // hence the ^1 below.
        _booth.ClothesNext();
        _booth.HairsBack();
        _booth.MaskNext();
        Host.Step();
        var custom = _player.GetComponent<CharacterCustom>()!;
        Assert.True(custom._rendersClothes[1].activeSelf);
        Assert.True(custom._rendersHairs[^1].activeSelf);
        Assert.True(custom._rendersMasks[1].activeSelf);
        Assert.False(custom._rendersClothes[0].activeSelf);
    }

    [Theory]
    [InlineData(false, false)] // standing inside without E
    [InlineData(true, true)] // E held, but riding the bike
    public void Nothing_opens_without_E_or_while_riding(bool holdE, bool riding)
    {
        EnterBooth();
        // Set after entering and before E, so the player is already inside and riding is what
        // keeps the booth shut.
        GameManager.isRide = riding;
        if (holdE)
        {
            HoldE(10);
        }
        else
        {
            Host.Step(10);
        }
        Assert.False(_booth.isCustom);
        Assert.True(Controller.enabled);
        Assert.True(_freeLook.activeSelf);
    }

    [Fact]
    public void After_exit_with_E_still_held_it_stays_shut_for_a_second_then_opens_again()
    {
        EnterBooth();
        HoldE();
        _booth.Exit();
        Assert.False(_booth.isCustom);
        Assert.True(Controller.enabled);
        // 0.9 s falls short of the one-second pause, and 0.3 s more makes 1.2 s, past it. E is
        // never released, so the booth opens again without a new press.
        Host.StepSeconds(0.9f);
        Assert.False(_booth.isCustom);
        Host.StepSeconds(0.3f);
        Assert.True(_booth.isCustom);
    }

    [Fact]
    public void Leaving_the_bedroom_booth_puts_the_camera_back_where_it_started()
    {
        var camera = Camera.main!;
        EnterBooth();
        HoldE();
        // Proves that the camera did move, since otherwise the equality after Exit would hold even
        // if nothing was restored.
        Assert.NotEqual(_booth._camInicial, camera.transform.position);
        Host.Input.Release(KeyCode.E);
        // No frame runs between this call and the checks, so Exit itself must restore the camera,
        // the free look and the buttons.
        _booth.Exit();
        Assert.Equal(_booth._camInicial, camera.transform.position);
        Assert.True(_freeLook.activeSelf);
        Assert.False(_booth._buttons!.activeSelf);
    }

    [Fact]
    public void A_hidden_button_with_an_image_stays_active_but_undrawn_while_other_controls_are_deactivated()
    {
        var imageButton = new GameObject(Host.Scene, "Image Button");
        var image = imageButton.AddComponent<Image>();
        var button = imageButton.AddComponent<Button>();
        var plain = new GameObject(Host.Scene, "Plain Button");
        plain.AddComponent<Button>();
        // Both are listed before the booth opens, because opening is what hides the listed
        // controls.
        _booth._disable.Add(imageButton);
        _booth._disable.Add(plain);
        EnterBooth();
        HoldE();
        Assert.True(imageButton.activeSelf);
        Assert.False(image.enabled);
        Assert.False(button.enabled);
        Assert.False(plain.activeSelf);
        _booth.Exit();
        Assert.True(image.enabled && button.enabled && plain.activeSelf);
    }
}
