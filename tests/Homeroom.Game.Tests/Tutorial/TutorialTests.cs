/*
 * Drives the tutorial through input, animator flags and component fields, then reads the stage
 * number, slider and texts after a stretch of stepped time. Each test begins from the global reset
 * in GameHost.Start. Load then sets the platform, loads the scene and runs one step before it
 * hands back the tutorial component, and the test without Load only asks which scene would come
 * first.
 */
using System.Numerics;
using Homeroom.Engine.Animation;
using Homeroom.Engine.Settings;
using Homeroom.Game.Core;
using Homeroom.Game.Interaction;
using Homeroom.Game.Tutorial;

namespace Homeroom.Game.Tests.Tutorial;

/// <summary>The real tutorial scene, stepped headless: each stage's condition, its fill and what the next one shows.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly HeadlessHost _host;

    public TutorialTests()
    {
        _host = GameHost.Start();
    }

    public void Dispose()
    {
        _host.Dispose();
        GlobalState.Reset();
    }

    private Game.Tutorial.Tutorial Load(bool mobile = false)
    {
        // Written before the load, so that the scene is built and started for the platform the
        // test asks for.
        Application.isMobilePlatform = mobile;
        _host.Load(TutorialScene.Name);
        _host.Step();
        return _host.Scene.Find("Tutorial")!.GetComponent<Game.Tutorial.Tutorial>()!;
    }

    private Animator PlayerAnimator(Game.Tutorial.Tutorial t) => t._player!.GetComponent<PlayerController>()!.PlayerAnimator!;

    [Theory]
    [InlineData(false)] // desktop: the movement keys count as the stick
    [InlineData(true)] // phone: the on-screen stick
    public void Stage_1_fills_in_a_second_of_moving_and_a_crouch_meanwhile_does_not_count_for_stage_2(bool mobile)
    {
        var t = Load(mobile);
        if (mobile)
        {
            t._joy!.SetValue(0f, 0.5f);
        }
        else
        {
            _host.Input.Hold(KeyCode.W);
        }
        _host.Input.Tap(KeyCode.C);
        // Stage 1 fills in one second, so half a second gives about 0.5. The next 0.55 s makes
        // 1.05 s in all, which leaves stage 2 only about 0.05 s to fill before it is checked.
        _host.StepSeconds(0.5f);
        Assert.Equal(1, t._tutorialStage);
        Assert.InRange(t._slider!.value, 0.45f, 0.55f);
        _host.StepSeconds(0.55f);
        Assert.Equal(2, t._tutorialStage);
        Assert.Equal(Game.Tutorial.Tutorial.CrouchText, t._text!.text);
        // Still crouched from stage 1: stage 2 starts at 0 and fills only from now.
        Assert.True(t._slider.value < 0.05f);
    }

    [Fact]
    public void Stages_3_to_7_fill_on_their_conditions_with_stage_6_at_half_speed_and_end_with_the_exit_button()
    {
        var t = Load();
        var anim = PlayerAnimator(t);
        // Jumps straight to stage 2; from here the animator flags are set by hand, so no key or
        // real kill is needed.
        t._tutorialStage = 2;
        anim.SetBool(AnimParams.Crouch, true);
        // One second of filling plus a small margin for frame rounding; the same wait serves the
        // other full-speed stages.
        _host.StepSeconds(1.05f);
        Assert.Equal(3, t._tutorialStage);
        Assert.True(t._weapon!.activeSelf);
        Assert.Equal(Game.Tutorial.Tutorial.KnifeText, t._text!.text);

        // Not armed: nothing fills.
        _host.StepSeconds(0.5f);
        Assert.Equal(0f, t._slider!.value);
        t._player!.GetComponent<WeaponManager>()!.isArmed = true;
        _host.StepSeconds(1.05f);
        Assert.Equal(4, t._tutorialStage);

        anim.SetBool(AnimParams.Kill, true);
        _host.StepSeconds(1.05f);
        Assert.Equal(5, t._tutorialStage);
        Assert.Equal(Game.Tutorial.Tutorial.CarryTextSize, t._text.fontSize);
        anim.SetBool(AnimParams.Kill, false);

        anim.SetBool(AnimParams.Carry, true);
        _host.StepSeconds(1.05f);
        Assert.Equal(6, t._tutorialStage);
        Assert.Equal(Game.Tutorial.Tutorial.DropTextSize, t._text.fontSize);
        Assert.Equal(Game.Tutorial.Tutorial.DropText, t._text.text);

        // Stage 6 fills while nothing is carried, at half speed: 1.05 s gives about 0.525, and one
        // more second brings it past 1.
        anim.SetBool(AnimParams.Carry, false);
        _host.StepSeconds(1.05f);
        Assert.Equal(6, t._tutorialStage);
        Assert.InRange(t._slider.value, 0.5f, 0.56f);
        _host.StepSeconds(1f);
        Assert.Equal(7, t._tutorialStage);
        Assert.Equal(Game.Tutorial.Tutorial.EndText, t._text.text);
        Assert.Equal(Game.Tutorial.Tutorial.ExitButtonText, t._textButton!.text);
        Assert.False(t._slider.gameObject.activeSelf);
        // Reaching the last stage does not store completion by itself; the key is still absent
        // here.
        Assert.False(SettingsStore.HasKey(SavedKeys.TutorialComplete));
    }

    [Fact]
    public void Skip_stores_the_tutorial_as_done_and_a_done_tutorial_gives_way_to_the_menu_at_once()
    {
        var t = Load();
        t.Skip();
        _host.Step();
        Assert.Equal(1, SettingsStore.GetInt(SavedKeys.TutorialComplete));
        Assert.Equal(MainMenuScene.Name, _host.Scene.name);

        _host.Load(TutorialScene.Name);
        _host.Step();
        Assert.Equal(MainMenuScene.Name, _host.Scene.name);
        Assert.Equal(MainMenuScene.Name, GameScenes.First());
    }

    [Fact]
    public void A_first_run_opens_the_tutorial()
    {
        Assert.Equal(TutorialScene.Name, GameScenes.First());
        // A stored 0 is enough to bring up the menu, so the presence of the key decides, not its
        // value.
        SettingsStore.SetInt(SavedKeys.TutorialComplete, 0);
        Assert.Equal(MainMenuScene.Name, GameScenes.First());
    }

    [Fact]
    public void The_guide_greets_once_and_answers_E_nearby_only_with_her_other_lines_when_quiet()
    {
        var t = Load();
        var guide = t._sakuraCons!.GetComponent<TutorialNPCsakura>()!;
        Assert.True(guide.isTalking);
        Assert.Equal(TutorialScene.GuideLines[0], guide._text!.text);
        // Puts the player 0.6 units from the guide, near enough for E to be answered. The first
        // tap comes while she still talks, so the greeting must stay.
        t._player!.transform.position = guide.transform.position + new Vector3(0.6f, 0.05f, 0f);
        _host.Input.Tap(KeyCode.E);
        _host.Step();
        Assert.Equal(TutorialScene.GuideLines[0], guide._text.text);

        _host.StepSeconds(5.1f);
        Assert.False(guide.isTalking);
        Assert.False(guide._balao!.activeSelf);
        // Repeated so that a choice of line that could return the greeting has many chances to
        // show it. Each round waits 5.1 s for her to fall quiet, because E changes nothing while
        // she talks.
        for (int i = 0; i < 20; i++)
        {
            _host.Input.Tap(KeyCode.E);
            _host.Step();
            Assert.True(guide.isTalking);
            Assert.NotEqual(0, guide._falas);
            Assert.NotEqual(TutorialScene.GuideLines[0], guide._text.text);
            _host.StepSeconds(5.1f);
        }
    }
}
