using System.Numerics;
using Homeroom.Engine.Networking;
using Homeroom.Game.Core;
using Homeroom.Game.Interaction;
using Homeroom.Net.Bridge;

namespace Homeroom.Game.Online;

/// <summary>
/// The networked player character: the game's player character whose network view replicates its pose and
/// walking parameters, with a name tag over its head. Registered with the service under <see cref="TemplateName"/>.
/// </summary>
public static class NetworkPlayer
{
    public const string TemplateName = "PlayerNetwork";

    /// <summary>Height of the name tag over the character's feet.</summary>
    public const float NameTagHeight = 2.05f;

    private static readonly string[] SyncedBools = [AnimParams.Move, AnimParams.Run, AnimParams.Crouch, AnimParams.Sit, AnimParams.Carry];

    /// <summary>Registers the template; safe to call again.</summary>
    public static void Register()
    {
        if (!NetworkTemplates.IsRegistered(TemplateName))
        {
            NetworkTemplates.Register(TemplateName, Build);
        }
    }

    /// <summary>The scene object standing for the template: the spawner creates copies by its name.</summary>
    public static GameObject TemplateObject(Scene scene)
    {
        Register();
        var go = new GameObject(scene, TemplateName);
        go.SetActive(false);
        return go;
    }

    public static GameObject Build(Scene scene)
    {
        var root = PlayerFactory.Create(scene, Vector3.Zero, 0f);
        var controller = root.GetComponent<PlayerController>()!;
        var view = root.GetComponent<NetworkView>()!;
        view.SyncedAnimator = controller.Player?.GetComponent<Animator>();
        view.SyncedBools = SyncedBools;

        var tag = new GameObject(scene, "Name Tag", root.transform);
        tag.transform.localPosition = new Vector3(0f, NameTagHeight, 0f);
        var label = tag.AddComponent<WorldLabel>();
        label.fontSize = 22f;
        label.background = new Color(0, 0, 0, 120);
        label.maxDistance = 30f;
        var name = tag.AddComponent<PlayerName>();
        name._textName = label;
        name._view = view;

        // The sound of one's own kill stays with the owner.
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var child = root.transform.GetChild(i).gameObject;
            if (child.GetComponent<KillSound>() != null)
            {
                child.AddComponent<CheckNetworkView>();
            }
        }

        // The orbit camera and the look points each carry a view of their own, owned with the character.
        var group = root.AddComponent<NetworkViewGroup>();
        if (root.GetComponent<ConfigPlayerMulti>()?._freelook?.GetComponent<NetworkView>() is { } rigView)
        {
            group._views.Add(rigView);
        }
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var child = root.transform.GetChild(i).gameObject;
            if (child.tag is Tags.LookForward or Tags.CamLook)
            {
                group._views.Add(child.GetComponent<NetworkView>() ?? child.AddComponent<NetworkView>());
            }
        }

        var ownerOnly = root.AddComponent<OwnerOnly>();
        if (root.GetComponent<PlayerRaycast>() is { } probe)
        {
            ownerOnly._behaviours.Add(probe);
        }
        return root;
    }
}
