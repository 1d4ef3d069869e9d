/*
 * Builds a playable school yard in code: light and game core first, then the static geometry, then
 * the player and the mobile controls. Build makes one LevelBuilder and hands it to a private
 * helper for each group of objects; the helpers only add shapes to it, so they run before
 * level.Build(). The top of the ground is y = 0 and the rest is placed from there. In these calls
 * Box takes a centre and a size, Block takes two opposite corners, and solid: false marks pieces
 * that are only for show.
 */
using System.Numerics;
using Homeroom.Game.Content.Hud;
using Homeroom.Game.Content.Level;
using Homeroom.Game.Interaction;

namespace Homeroom.Game.Scenes;

/// <summary>The school yard: a small lit playground with walls, a low step, a ramp up to a ledge, trees and benches.</summary>
public static class YardScene
{
    public const string Name = "Yard";

    private static readonly Color GrassGreen = new(96, 156, 72);
    private static readonly Color Paving = new(176, 170, 160);
    private static readonly Color Brick = new(178, 92, 70);
    private static readonly Color Plaster = new(236, 226, 204);
    private static readonly Color Roof = new(92, 104, 128);
    private static readonly Color Window = new(140, 190, 230);
    private static readonly Color Wood = new(150, 104, 64);
    private static readonly Color Stone = new(150, 150, 156);
    private static readonly Color Leaves = new(70, 140, 70);
    private static readonly Color Trunk = new(110, 78, 50);
    private static readonly Color Metal = new(120, 124, 132);

    public static void Build(Scene scene)
    {
        SceneSetup.Daylight(scene, pitch: 52f, yaw: 140f);
        SceneSetup.GameCore(scene, out var gameManager);

        var level = new LevelBuilder(scene, "Yard");
        // Ground and the paved court.
        level.Box(new Vector3(0, -0.5f, 0), new Vector3(90, 1, 90), GrassGreen, Surface.Grass);
        // The court is 0.02 thick with its underside at y = 0, so its top lies just above the
        // grass and not in the same plane. It isn't solid: the player walks on the ground box.
        // Along Z it runs from 4 - 17 = -13 to 4 + 17 = 21, the front of the school.
        level.Box(new Vector3(0, 0.01f, 4), new Vector3(26, 0.02f, 34), Paving, Surface.Tiles with { Scale = 0.6f }, solid: false);
        SchoolFront(level);
        LowWalls(level);
        StepRampAndLedge(level);
        Fence(level);
        Trees(level);
        Benches(level);
        level.Build();

        var player = PlayerFactory.Create(scene, new Vector3(0, 0.05f, -4), yaw: 0f);
        // The weapon manager is a component of the player, so this link can be made only once the
        // player exists.
        gameManager._weaponManager = player.GetComponent<WeaponManager>();
        MobileControls.Create(scene);
    }

    private static void SchoolFront(LevelBuilder level)
    {
        // z is the front face, not the middle: the blocks are centred at z + depth / 2 = 26 and
        // span 21 to 31. Facade details subtract from z to stand out towards the yard.
        const float z = 21f, depth = 10f, height = 8f;
        // Main block with a plaster upper floor over a brick ground floor.
        level.Box(new Vector3(0, 2f, z + depth / 2f), new Vector3(40, 4, depth), Brick, Surface.Bricks);
        level.Box(new Vector3(0, 6f, z + depth / 2f), new Vector3(40, 4, depth), Plaster, Surface.Concrete);
        // The slab rests on the wall top, from 8 to 8.6, and is one unit wider and deeper than the
        // block, which gives an overhang of 0.5 on each side.
        level.Box(new Vector3(0, height + 0.3f, z + depth / 2f), new Vector3(41, 0.6f, depth + 1), Roof, Surface.Plain);
        // Windows: glowing panes set into the facade, two storeys.
        for (int i = -4; i <= 4; i++)
        {
            // The middle column stays empty for the doors and the clock, which leaves eight
            // columns from x = -16.8 to 16.8.
            if (i == 0)
            {
                continue;
            }
            for (int floor = 0; floor < 2; floor++)
            {
                // A pane reaches from z = 20.95 to 21.01, so its back is sunk in the wall and its
                // front stands clear of it. Adding 4 per floor puts the centres at y = 2.1 and
                // 6.1.
                level.Box(new Vector3(i * 4.2f, 2.1f + floor * 4f, z - 0.02f), new Vector3(2.2f, 1.6f, 0.06f), Window, Surface.Glow, solid: false);
                level.Box(new Vector3(i * 4.2f, 1.2f + floor * 4f, z - 0.1f), new Vector3(2.5f, 0.15f, 0.25f), Plaster, Surface.Plain, solid: false);
            }
        }
        // Entrance: doors, canopy and a clock.
        level.Box(new Vector3(0, 1.4f, z - 0.03f), new Vector3(3f, 2.8f, 0.08f), new Color(80, 60, 48), Surface.Planks, solid: false);
        level.Box(new Vector3(0, 3.1f, z - 1.2f), new Vector3(5f, 0.25f, 2.6f), Roof, Surface.Plain);
        level.Box(new Vector3(0, 6.4f, z - 0.05f), new Vector3(1.3f, 1.3f, 0.1f), Color.White, Surface.Glow, solid: false);
    }

    private static void LowWalls(LevelBuilder level)
    {
        // A free-standing wall to slide along, and a planter wall.
        level.Box(new Vector3(-7, 1.25f, 6), new Vector3(7, 2.5f, 0.4f), Brick, Surface.Bricks);
        // Meets the wall above at the corner x = -10.5, z = 6.2, so the two form an L without a
        // gap.
        level.Box(new Vector3(-10.3f, 1.25f, 3.5f), new Vector3(0.4f, 2.5f, 5.4f), Brick, Surface.Bricks);
        level.Box(new Vector3(-8, 0.3f, -6), new Vector3(6, 0.6f, 1.6f), Stone, Surface.Concrete);
        // The fill is 0.4 shorter and narrower than the stone, leaving a rim of 0.2 all round, and
        // its top at 0.645 shows just over the stone's 0.6.
        level.Box(new Vector3(-8, 0.62f, -6), new Vector3(5.6f, 0.05f, 1.2f), new Color(80, 60, 40), Surface.Plain, solid: false);
    }

    private static void StepRampAndLedge(LevelBuilder level)
    {
        // A low step the player walks up without noticing.
        level.Box(new Vector3(5, 0.1f, -1), new Vector3(4, 0.2f, 3), Stone, Surface.Concrete);
        // A ramp up to a terrace whose far edge is a ledge to fall from.
        const float rise = 1.5f, run = 6f, width = 4f;
        // For a rise of 1.5 over a run of 6 the slope is about 14 degrees and the sloping side
        // about 6.18 long.
        float angle = MathF.Atan2(rise, run);
        float length = MathF.Sqrt(rise * rise + run * run);
        var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0);
        // Middle of the walking surface, halfway between (4, 0) and (10, 1.5) in X and Y. The
        // terrace's edge at x = 10 is written out below, so a change of run has to move the
        // terrace too.
        var topCenter = new Vector3(4f + run / 2f, rise / 2f, 11f);
        // A box is placed by its centre, so it is pushed back along the normal by half its
        // thickness of 0.3. Without that the surface would stand 0.15 off the ground and the
        // terrace.
        level.Box(topCenter - normal * 0.15f, new Vector3(length, 0.3f, width), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle),
            Stone, Surface.Concrete);
        level.Block(new Vector3(10, 0, 8), new Vector3(16, rise, 14), Plaster, Surface.Concrete);
        // A thin deck for looks; collision stays at the height of rise, level with the top of the
        // ramp.
        level.Block(new Vector3(10, rise, 8), new Vector3(16, rise + 0.02f, 14), Wood, Surface.Planks, solid: false);
        // Railing on the ramp side only, so the far edge stays a drop.
        level.Block(new Vector3(10, rise, 13.9f), new Vector3(16, rise + 0.9f, 14f), Metal, Surface.Plain);
    }

    private static void Fence(LevelBuilder level)
    {
        const float half = 30f;
        // Panels stand on three sides; the side towards +Z has the school instead.
        level.Box(new Vector3(0, 0.9f, -half), new Vector3(2 * half, 1.8f, 0.15f), Metal, Surface.Plain);
        level.Box(new Vector3(-half, 0.9f, 0), new Vector3(0.15f, 1.8f, 2 * half), Metal, Surface.Plain);
        level.Box(new Vector3(half, 0.9f, 0), new Vector3(0.15f, 1.8f, 2 * half), Metal, Surface.Plain);
        for (float x = -half; x <= half; x += 3f)
        {
            level.Box(new Vector3(x, 1f, -half), new Vector3(0.2f, 2f, 0.2f), Stone, Surface.Plain, solid: false);
        }
    }

    private static void Trees(LevelBuilder level)
    {
        Vector3[] spots = [new(-18, 0, -12), new(-20, 0, 8), new(18, 0, -14), new(22, 0, 4), new(-14, 0, 16), new(16, 0, 18), new(-24, 0, -22), new(24, 0, -24)];
        var leaves = level.Mesh(Surface.Grass);
        var bark = level.Mesh(Surface.Planks);
        foreach (var p in spots)
        {
            bark.AddCylinder(0.28f, 0.2f, 2.6f, Trunk, Matrix4x4.CreateTranslation(p));
            // The scale comes first in the product, so it flattens the sphere about its own
            // centre. In the other order it would also shrink the offset and lower the crown from
            // 3.4 to 3.06.
            leaves.AddSphere(1.7f, Leaves, Matrix4x4.CreateScale(1f, 0.9f, 1f) * Matrix4x4.CreateTranslation(p + new Vector3(0, 3.4f, 0)));
            leaves.AddSphere(1.1f, Leaves, Matrix4x4.CreateTranslation(p + new Vector3(0.8f, 4.4f, 0.3f)));
            // The crown and bark are only mesh shapes, so the trunk gets its own box, from the
            // ground to 2.6; the crown has no collider.
            level.Collider(p + new Vector3(0, 1.3f, 0), new Vector3(0.5f, 2.6f, 0.5f));
        }
    }

    private static void Benches(LevelBuilder level)
    {
        Vector3[] spots = [new(-4, 0, 14), new(4, 0, 14), new(12, 0, -8)];
        foreach (var p in spots)
        {
            // The seat is the solid part of a bench; the back and legs below are for show.
            level.Box(p + new Vector3(0, 0.45f, 0), new Vector3(2.2f, 0.08f, 0.6f), Wood, Surface.Planks);
            level.Box(p + new Vector3(0, 0.8f, 0.28f), new Vector3(2.2f, 0.5f, 0.06f), Wood, Surface.Planks, solid: false);
            level.Box(p + new Vector3(-0.95f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.5f), Metal, Surface.Plain, solid: false);
            level.Box(p + new Vector3(0.95f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.5f), Metal, Surface.Plain, solid: false);
        }
        // Flagpole by the entrance.
        level.Mesh(Surface.Plain).AddCylinder(0.06f, 0.05f, 7f, Metal, Matrix4x4.CreateTranslation(6, 0, 17));
        level.Box(new Vector3(6.7f, 6.4f, 17), new Vector3(1.3f, 0.8f, 0.03f), new Color(230, 60, 60), Surface.Plain, solid: false);
        // Centred at half the pole's height of 7, so it covers the pole from the ground to the
        // top.
        level.Collider(new Vector3(6, 3.5f, 17), new Vector3(0.15f, 7f, 0.15f));
    }
}
