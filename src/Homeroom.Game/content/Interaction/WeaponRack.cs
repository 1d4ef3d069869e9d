using System.Numerics;
using Homeroom.Engine.Audio;
using Homeroom.Engine.Effects;
using Homeroom.Engine.Mathematics;
using Homeroom.Game.Content.Sounds;
using Homeroom.Game.Interaction;
using Homeroom.Game.Scenes.School;
using Homeroom.Game.Scenes;

namespace Homeroom.Game.Content.Interaction;

/// <summary>Lays the weapons at their spots and gives the player's right hand a hidden copy of each, with markers and pick-up sparkles.</summary>
public static class WeaponRack
{
    /// <summary>How near a weapon must be to take it: enough to reach one on a counter or table top.</summary>
    public const float Reach = 1.5f;

    /// <summary>Fills the player's <see cref="WeaponManager"/> with one slot per spot, up to four.</summary>
    public static void Create(Scene scene, GameObject player, IReadOnlyList<WeaponSpot> spots)
    {
        var manager = player.GetComponent<WeaponManager>();
        var hand = player.transform.Find("HandR");
        if (manager == null || hand == null)
        {
            Log.Warning($"WeaponRack: the player has no {(manager == null ? "WeaponManager" : "'HandR' point")}; no weapons laid out");
            return;
        }
        int slots = Math.Min(WeaponManager.Slots, spots.Count);
        manager._weaponsFloor = new GameObject[slots];
        manager._weaponsHand = new GameObject[slots];
        manager._letra = new GameObject[slots];
        manager._effect = new GameObject[slots];
        manager._distance = Reach;
        for (int k = 0; k < slots; k++)
        {
            var spot = spots[k];
            string name = WeaponModels.Names[k];
            var floor = Model(scene, $"{name} ({spot.Name})", null, k);
            // Lying on its flat side, turned a little so the four do not look alike.
            floor.transform.SetPositionAndRotation(spot.Position + new Vector3(0f, 0.02f, 0f), Mathf.FromEuler(0f, 35f + 50f * k, 90f));
            manager._weaponsFloor[k] = floor;
            manager._letra[k] = Markers.PromptOver(scene, floor.transform, spot.Position + new Vector3(0f, 0.45f, 0f));

            var held = Model(scene, $"{name} (hand)", hand, k);
            held.SetActive(false);
            manager._weaponsHand[k] = held;

            var effect = new GameObject(scene, $"{name} sparkle", hand);
            var sparkle = effect.AddComponent<ParticleEffect>();
            sparkle.burstCount = 36;
            sparkle.lifetime = 0.7f;
            sparkle.speed = 1.6f;
            sparkle.size = 0.035f;
            sparkle.spread = 180f;
            sparkle.drag = 0.6f;
            sparkle.gravity = 0.8f;
            sparkle.color = WeaponModels.Sparkle[k];
            sparkle.endColor = WeaponModels.Sparkle[k].WithAlpha(0f);
            var sound = effect.AddComponent<AudioSource>();
            sound.clip = GameSounds.PickUp;
            sound.volume = 0.8f;
            manager._effect[k] = effect;
        }
    }

    private static GameObject Model(Scene scene, string name, Transform? parent, int slot)
    {
        var go = new GameObject(scene, name, parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = WeaponModels.For(slot);
        renderer.material = WeaponModels.MaterialFor(slot);
        return go;
    }
}
