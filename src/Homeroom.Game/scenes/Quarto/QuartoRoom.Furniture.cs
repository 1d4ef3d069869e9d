/*
 * Furnishes the bedroom with boxes, cylinders and spheres placed by hand in metres. Build calls
 * the furniture methods after the shell is up and passes them one LevelBuilder, which gathers
 * their shapes until its own Build runs at the end. Detailed pieces are drawn with solid: false or
 * as mesh parts, and a few plain colliders stand in for them, so the player meets simple boxes.
 * Books, Plant, Poster and Pinboard are helpers that draw a repeated or detailed object at a given
 * spot. Matrices are composed left to right: the shape's own scale or turn comes first, its place
 * in the room last.
 */
using System.Numerics;
using Homeroom.Game.Content.Level;
using P = Homeroom.Game.Scenes.Quarto.QuartoPalette;

namespace Homeroom.Game.Scenes.Quarto;

public static partial class QuartoRoom
{
    /// <summary>The bed in the +X/+Z corner, its head against the +X wall, with a nightstand and an alarm clock.</summary>
    private static void Bed(LevelBuilder level)
    {
        // The bed covers 2.2 × 1.25 m, and most of its parts are offsets from these four edges,
        // but the pillows' z positions are absolute and must be moved by hand.
        const float x0 = 1.3f, x1 = MaxX, z0 = 1.55f, z1 = MaxZ;
        // One collider as high as the duvet, so the player cannot step up onto the frame.
        level.Collider(new Vector3((x0 + x1) / 2f, 0.33f, (z0 + z1) / 2f), new Vector3(x1 - x0, 0.66f, z1 - z0));
        level.Block(new Vector3(x0, 0.08f, z0), new Vector3(x1, 0.32f, z1), P.WhiteWood, P.Props, solid: false);
        // Two legs at the foot end are enough, because the headboard reaches the floor at the
        // other end.
        foreach (var leg in (ReadOnlySpan<Vector2>)[new(x0 + 0.05f, z0 + 0.05f), new(x0 + 0.05f, z1 - 0.05f)])
        {
            level.Box(new Vector3(leg.X, 0.04f, leg.Y), new Vector3(0.07f, 0.08f, 0.07f), P.WhiteWood, P.Props, solid: false);
        }
        level.Block(new Vector3(x0 + 0.04f, 0.32f, z0 + 0.04f), new Vector3(x1 - 0.06f, 0.5f, z1 - 0.04f), P.Sheet, P.Cloth, solid: false);
        // The duvet, turned down at the head, with a broad stripe; two pillows.
        level.Block(new Vector3(x0 - 0.02f, 0.42f, z0 - 0.04f), new Vector3(x1 - 0.55f, 0.6f, z1 - 0.02f), P.Duvet, P.Cloth, solid: false);
        // The turned-down sheet covers the last 15 cm of the duvet, x 2.8 to 2.95, and lies 1.5 cm
        // above it so the two faces do not coincide.
        level.Block(new Vector3(x1 - 0.7f, 0.6f, z0 - 0.04f), new Vector3(x1 - 0.55f, 0.615f, z1 - 0.02f), P.Sheet, P.Cloth, solid: false);
        level.Block(new Vector3(x0 + 0.5f, 0.6f, z0 - 0.045f), new Vector3(x0 + 0.72f, 0.605f, z1 - 0.02f), P.DuvetStripe, P.Cloth,
            solid: false);
        // The stripe's second piece hangs down the open side, 5 mm in front of the duvet, and
        // meets the top piece at y = 0.6 so the band seems to fold over the edge.
        level.Block(new Vector3(x0 + 0.5f, 0.43f, z0 - 0.045f), new Vector3(x0 + 0.72f, 0.6f, z0 - 0.04f), P.DuvetStripe, P.Cloth,
            solid: false);
        var pillows = level.Mesh(P.Cloth);
        // A sphere of radius 0.5 is one metre across, so the scale factors read directly as the
        // pillow's size: 0.34 × 0.15 × 0.62 m. Scaling must come before the translation, or the
        // position would be scaled too.
        pillows.AddSphere(0.5f, P.Sheet, Matrix4x4.CreateScale(0.34f, 0.15f, 0.62f) * Matrix4x4.CreateTranslation(x1 - 0.3f, 0.58f, 2.2f));
        pillows.AddSphere(0.5f, P.DuvetStripe, Matrix4x4.CreateScale(0.12f, 0.3f, 0.34f) * Matrix4x4.CreateTranslation(x1 - 0.5f, 0.62f, 1.95f));
        // Headboard.
        level.Block(new Vector3(x1 - 0.08f, 0f, z0), new Vector3(x1, 1.05f, z1), P.WhiteWood, P.Props, solid: false);
        level.Block(new Vector3(x1 - 0.1f, 0.98f, z0 - 0.02f), new Vector3(x1, 1.06f, z1), P.Wood, P.Props, solid: false);

        // Nightstand with a drawer, a little lamp and an alarm clock.
        level.Block(new Vector3(2.95f, 0f, 0.95f), new Vector3(MaxX, 0.55f, 1.45f), P.WhiteWood, P.Props);
        level.Block(new Vector3(2.93f, 0.3f, 1.0f), new Vector3(2.95f, 0.48f, 1.4f), P.Wood, P.Props, solid: false);
        level.Box(new Vector3(2.92f, 0.39f, 1.2f), new Vector3(0.03f, 0.04f, 0.08f), P.Brass, P.Props, solid: false);
        level.Box(new Vector3(3.15f, 0.6f, 1.05f), new Vector3(0.08f, 0.1f, 0.14f), P.Rug, P.Props, solid: false);
        // The clock's front face is at x = 3.15 - 0.04 = 3.11, so a 1 cm dial centred there stands
        // 5 mm out of it.
        level.Box(new Vector3(3.11f, 0.605f, 1.05f), new Vector3(0.01f, 0.07f, 0.1f), P.Lamp, P.Glow, solid: false);
        var lamp = level.Mesh(P.Props);
        // A cylinder grows upward from its origin, with the bottom radius given first. The foot
        // starts on the nightstand at 0.55 and is 0.03 high, so the stem starts at 0.58; the stem
        // ends at 0.80, inside the shade that begins at 0.76.
        lamp.AddCylinder(0.06f, 0.05f, 0.03f, P.Metal, Matrix4x4.CreateTranslation(3.25f, 0.55f, 1.28f), 10);
        lamp.AddCylinder(0.012f, 0.012f, 0.22f, P.Metal, Matrix4x4.CreateTranslation(3.25f, 0.58f, 1.28f), 6);
        level.Mesh(P.Glow).AddCylinder(0.11f, 0.07f, 0.14f, P.Lamp, Matrix4x4.CreateTranslation(3.25f, 0.76f, 1.28f), 12);
    }

    /// <summary>The desk under the window, with a laptop, books and a lamp, and the swivel chair in front of it.</summary>
    private static void Desk(LevelBuilder level)
    {
        const float x0 = -0.6f, x1 = 1.0f, z0 = MinZ, z1 = -2.15f, top = 0.76f;
        // One box fills the desk down to the floor, knee space included, so the player cannot walk
        // in under the top.
        level.Collider(new Vector3((x0 + x1) / 2f, top / 2f, (z0 + z1) / 2f), new Vector3(x1 - x0, top, z1 - z0));
        level.Block(new Vector3(x0, top - 0.04f, z0), new Vector3(x1, top, z1), P.WhiteWood, P.Props, solid: false);
        // A drawer unit on the left, two legs on the right.
        level.Block(new Vector3(x0, 0f, z0), new Vector3(x0 + 0.42f, top - 0.04f, z1 - 0.02f), P.WhiteWood, P.Props, solid: false);
        for (int i = 0; i < 3; i++)
        {
            // Drawer centres fall at 0.14, 0.36 and 0.58. Fronts 0.16 high leave 6 cm between
            // them, and the highest ends at 0.66, below the desktop's underside at 0.72.
            float y = 0.14f + i * 0.22f;
            level.Box(new Vector3(x0 + 0.21f, y, z1 - 0.015f), new Vector3(0.36f, 0.16f, 0.012f), P.Trim, P.Props, solid: false);
            level.Box(new Vector3(x0 + 0.21f, y + 0.04f, z1 - 0.005f), new Vector3(0.1f, 0.02f, 0.02f), P.Brass, P.Props, solid: false);
        }
        foreach (float z in (ReadOnlySpan<float>)[z0 + 0.05f, z1 - 0.05f])
        {
            level.Box(new Vector3(x1 - 0.04f, (top - 0.04f) / 2f, z), new Vector3(0.05f, top - 0.04f, 0.05f), P.WhiteWood, P.Props,
                solid: false);
        }
        // Laptop: base, then the screen leaned back with its lit face toward the chair.
        level.Box(new Vector3(0.3f, top + 0.01f, -2.42f), new Vector3(0.4f, 0.02f, 0.28f), P.Metal, P.Props, solid: false);
        // A negative turn about +X carries the upper edge toward −Z, away from the chair. Lid and
        // screen share the turn so they stay parallel, and the screen sits 1 cm nearer the chair
        // to show in front of the lid.
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f);
        level.Box(new Vector3(0.3f, top + 0.15f, -2.58f), new Vector3(0.4f, 0.27f, 0.015f), lean, P.Metal, P.Props, solid: false);
        level.Box(new Vector3(0.3f, top + 0.15f, -2.57f), new Vector3(0.36f, 0.23f, 0.01f), lean, P.Screen, P.Glow, solid: false);
        Books(level, new Vector3(-0.45f, top, -2.62f), 4, upright: false);
        // Desk lamp: a weighted foot, a stem and a shade tilted over the laptop.
        var metal = level.Mesh(P.Props);
        metal.AddCylinder(0.08f, 0.07f, 0.03f, P.Metal, Matrix4x4.CreateTranslation(0.82f, top, -2.62f), 12);
        metal.AddCylinder(0.012f, 0.012f, 0.36f, P.Metal, Matrix4x4.CreateTranslation(0.82f, top + 0.03f, -2.62f), 6);
        // The half turn about X puts the cylinder upside down: the narrow end is on top and the
        // wide one hangs about 0.14 below it, level with the bulb at top + 0.35.
        metal.AddCylinder(0.05f, 0.11f, 0.14f, P.LampShade,
            Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(0.78f, top + 0.48f, -2.6f), 12);
        level.Mesh(P.Glow).AddSphere(0.04f, P.Lamp, Matrix4x4.CreateTranslation(0.76f, top + 0.35f, -2.6f), 8, 6);
        // A cup of pens.
        level.Mesh(P.Props).AddCylinder(0.04f, 0.04f, 0.1f, P.Rug, Matrix4x4.CreateTranslation(-0.15f, top, -2.55f), 10);

        // The swivel chair, turned a little toward the room.
        var chair = new Vector3(0.25f, 0f, -1.75f);
        // The collider stays square to the room although the drawn chair is turned; at 0.5 m a
        // side it roughly covers the seat.
        level.Collider(chair + new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.9f, 0.5f));
        var parts = level.Mesh(P.Props);
        // Chair parts are placed around a local origin on the floor, with the desk toward −Z, and
        // this matrix then turns and moves them together. It must stay last in each product.
        var turn = Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(chair);
        for (int i = 0; i < 5; i++)
        {
            // The 0.3 m foot is first pushed out by half its length, so its inner end lies on the
            // axis; turning by i × 72° then spreads the five feet like a star. Turning first would
            // leave them parallel to their offset and miss the hub.
            parts.AddBox(new Vector3(0.05f, 0.04f, 0.3f), P.Metal,
                Matrix4x4.CreateTranslation(0f, 0.05f, 0.15f) * Matrix4x4.CreateRotationY(i * MathF.Tau / 5f) * turn);
        }
        // The column runs from 0.06 to 0.42, exactly the underside of the seat (0.46 - 0.04).
        parts.AddCylinder(0.025f, 0.025f, 0.36f, P.Metal, Matrix4x4.CreateTranslation(0f, 0.06f, 0f) * turn, 8);
        parts.AddBox(new Vector3(0.48f, 0.08f, 0.46f), P.LampShade, Matrix4x4.CreateTranslation(0f, 0.46f, 0f) * turn);
        parts.AddBox(new Vector3(0.44f, 0.46f, 0.07f), P.LampShade, Matrix4x4.CreateTranslation(0f, 0.78f, 0.22f) * turn);
        parts.AddBox(new Vector3(0.04f, 0.3f, 0.04f), P.Metal, Matrix4x4.CreateTranslation(0f, 0.55f, 0.23f) * turn);
    }

    /// <summary>
    /// The wardrobe on the +X wall, its doors facing into the room, with a box on top; the changing booth
    /// stands in front of it, so the close-up shows the character against its doors.
    /// </summary>
    private static void Wardrobe(LevelBuilder level)
    {
        // Front and side edges come from the constants that also place the changing booth and its
        // marker, so moving the wardrobe through them keeps the booth in front of it. The back
        // stays 5 cm off the wall.
        const float x0 = WardrobeFront, x1 = MaxX - 0.05f, z0 = WardrobeZ0, z1 = WardrobeZ1, h = 2.15f;
        level.Block(new Vector3(x0, 0f, z0), new Vector3(x1, h, z1), P.Wood, P.Props);
        float mid = (z0 + z1) / 2f;
        // The doors are 2 cm panels laid on the front, with a 2 cm gap at the middle where the
        // body's wood shows as the seam. The body behind them is the solid part.
        level.Block(new Vector3(x0 - 0.02f, 0.1f, z0 + 0.04f), new Vector3(x0, h - 0.06f, mid - 0.01f), P.WhiteWood, P.Props, solid: false);
        level.Block(new Vector3(x0 - 0.02f, 0.1f, mid + 0.01f), new Vector3(x0, h - 0.06f, z1 - 0.04f), P.WhiteWood, P.Props, solid: false);
        foreach (float z in (ReadOnlySpan<float>)[mid - 0.07f, mid + 0.07f])
        {
            level.Box(new Vector3(x0 - 0.04f, 1.1f, z), new Vector3(0.03f, 0.26f, 0.03f), P.Brass, P.Props, solid: false);
        }
        level.Box(new Vector3((x0 + x1) / 2f, h + 0.14f, mid + 0.1f), new Vector3(0.4f, 0.28f, 0.6f), P.Door, P.Props, solid: false);
    }

    /// <summary>A bookcase in the corner by the door, a chest of drawers with a shelf over it on the −Z wall.</summary>
    private static void Shelves(LevelBuilder level)
    {
        const float bx0 = MinX + 0.1f, bx1 = MinX + 1.3f, bz0 = 2.45f, bh = 1.9f;
        level.Collider(new Vector3((bx0 + bx1) / 2f, bh / 2f, (bz0 + MaxZ) / 2f), new Vector3(bx1 - bx0, bh, MaxZ - bz0));
        var wood = level.Mesh(P.Props);
        // Without a matrix, AddBox takes the centre first and then the size; with one, as in the
        // chair, the size comes first. Both are vectors, so a mix-up compiles.
        wood.AddBox(new Vector3(bx0 + 0.02f, bh / 2f, (bz0 + MaxZ) / 2f), new Vector3(0.04f, bh, MaxZ - bz0), P.WhiteWood);
        wood.AddBox(new Vector3(bx1 - 0.02f, bh / 2f, (bz0 + MaxZ) / 2f), new Vector3(0.04f, bh, MaxZ - bz0), P.WhiteWood);
        wood.AddBox(new Vector3((bx0 + bx1) / 2f, bh / 2f, MaxZ - 0.01f), new Vector3(bx1 - bx0, bh, 0.02f), P.Wood);
        for (int i = 0; i < 5; i++)
        {
            // Five boards, 0.465 m apart, have their centres at 0.02, 0.485, 0.95, 1.415 and 1.88.
            // The half-thickness of 0.02 at both ends keeps the outer boards flush with the floor
            // and with the 1.9 m sides.
            float y = 0.02f + i * (bh - 0.04f) / 4f;
            wood.AddBox(new Vector3((bx0 + bx1) / 2f, y, (bz0 + MaxZ) / 2f), new Vector3(bx1 - bx0, 0.04f, MaxZ - bz0), P.WhiteWood);
            // The top board carries no books. The four rows below hold 6, 7, 8 and 6, and passing
            // i as the seed varies their colours and sizes.
            if (i < 4)
            {
                Books(level, new Vector3(bx0 + 0.06f, y + 0.02f, MaxZ - 0.05f), 6 + i % 3, upright: true, seed: i);
            }
        }

        // The chest of drawers between the window and the +X wall, a shelf and a pinboard over it.
        const float cx0 = 1.75f, cx1 = 2.95f, cz1 = MinZ + 0.45f, ch = 0.85f;
        level.Block(new Vector3(cx0, 0f, MinZ), new Vector3(cx1, ch, cz1), P.Wood, P.Props);
        for (int i = 0; i < 3; i++)
        {
            // Drawer centres fall at 0.16, 0.42 and 0.68; with fronts 0.22 high the gaps are 4 cm
            // and the top edge, 0.79, stays under the chest's 0.85.
            float y = 0.16f + i * 0.26f;
            level.Box(new Vector3((cx0 + cx1) / 2f, y, cz1 + 0.01f), new Vector3(cx1 - cx0 - 0.08f, 0.22f, 0.02f), P.WhiteWood,
                P.Props, solid: false);
            level.Box(new Vector3((cx0 + cx1) / 2f, y + 0.02f, cz1 + 0.03f), new Vector3(0.16f, 0.03f, 0.02f), P.Brass, P.Props,
                solid: false);
        }
        // At size 0.45 this plant is below Plant's limit for a collider; the chest under it is
        // already solid.
        Plant(level, new Vector3(cx1 - 0.2f, ch, MinZ + 0.22f), 0.45f);
        level.Box(new Vector3(cx0 + 0.3f, ch + 0.12f, MinZ + 0.2f), new Vector3(0.22f, 0.24f, 0.03f), P.DarkWood, P.Props, solid: false);
        level.Box(new Vector3(cx0 + 0.3f, ch + 0.12f, MinZ + 0.22f), new Vector3(0.17f, 0.19f, 0.01f), P.PosterGrounds[3], P.Props,
            solid: false);
        level.Box(new Vector3((cx0 + cx1) / 2f, 1.62f, MinZ + 0.12f), new Vector3(cx1 - cx0, 0.04f, 0.24f), P.WhiteWood, P.Props,
            solid: false);
        Books(level, new Vector3(cx0 + 0.05f, 1.64f, MinZ + 0.12f), 7, upright: true, seed: 5);
        level.Mesh(P.Props).AddCylinder(0.05f, 0.04f, 0.14f, P.Brass, Matrix4x4.CreateTranslation(cx1 - 0.25f, 1.64f, MinZ + 0.12f), 10);
        // The ball rests on the cup: 1.64 + 0.14 for the cup and 0.05 for the radius give 1.83.
        level.Mesh(P.Props).AddSphere(0.05f, P.Brass, Matrix4x4.CreateTranslation(cx1 - 0.25f, 1.83f, MinZ + 0.12f), 10, 6);
        Pinboard(level, new Vector3((cx0 + cx1) / 2f, 2.2f, MinZ + 0.01f), 1.0f, 0.55f);
    }

    /// <summary>Posters over the bed, by the window, beside the wardrobe and behind the start; fairy lights over the bed.</summary>
    private static void Posters(LevelBuilder level)
    {
        // The position lies on the wall's inner face and the normal points into the room. The last
        // argument picks both the drawing and its colours.
        Poster(level, new Vector3(2.3f, 1.75f, MaxZ), -Vector3.UnitZ, 0.95f, 0.65f, 0);
        Poster(level, new Vector3(MinX, 1.6f, -1.0f), Vector3.UnitX, 0.62f, 0.88f, 1);
        Poster(level, new Vector3(MinX, 1.65f, -2.1f), Vector3.UnitX, 0.7f, 0.95f, 2);
        Poster(level, new Vector3(MaxX, 1.9f, 0.25f), -Vector3.UnitX, 0.5f, 0.5f, 3);
        var lights = level.Mesh(P.Glow);
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            float x = 1.35f + t * (MaxX - 1.45f);
            // The squared sine gives two equal swags: the string is at full height for t = 0, 0.5
            // and 1, and hangs 0.18 lower at t = 0.25 and 0.75. Seventeen bulbs put one on each of
            // these points (i = 0, 4, 8, 12, 16).
            float sag = 0.18f * MathF.Sin(t * MathF.PI * 2f) * MathF.Sin(t * MathF.PI * 2f);
            var color = P.PosterInks[i % 3];
            lights.AddSphere(0.028f, color, Matrix4x4.CreateTranslation(x, 2.45f - sag, MaxZ - 0.04f), 6, 4);
        }
    }

    /// <summary>A round rug in the middle of the floor, in three rings.</summary>
    private static void Rug(LevelBuilder level)
    {
        var rug = level.Mesh(P.Cloth);
        // The discs share this base, 1 mm above the floor, and grow 4 mm taller as they get
        // smaller. That height step is what makes the inner discs visible; with equal heights
        // their tops would flicker against each other.
        var at = new Vector3(-0.3f, 0.001f, 0.35f);
        rug.AddCylinder(1.3f, 1.3f, 0.012f, P.Rug, Matrix4x4.CreateTranslation(at), 40);
        rug.AddCylinder(1.08f, 1.08f, 0.016f, P.RugRing, Matrix4x4.CreateTranslation(at), 40);
        rug.AddCylinder(0.9f, 0.9f, 0.02f, P.Rug, Matrix4x4.CreateTranslation(at), 40);
        rug.AddCylinder(0.35f, 0.35f, 0.024f, P.RugRing, Matrix4x4.CreateTranslation(at), 24);
    }

    /// <summary>The ceiling light, glowing, and its rim.</summary>
    private static void Lights(LevelBuilder level)
    {
        // The rim ends exactly at the ceiling. The glowing disc spans 2.92 to 2.98 and so reaches
        // 1 cm up into the rim, leaving no gap.
        level.Mesh(P.Props).AddCylinder(0.36f, 0.36f, 0.03f, P.Trim, Matrix4x4.CreateTranslation(0f, Height - 0.03f, 0f), 24);
        level.Mesh(P.Glow).AddCylinder(0.3f, 0.34f, 0.06f, P.Lamp, Matrix4x4.CreateTranslation(0f, Height - 0.08f, 0f), 24);
    }

    /// <summary>The school bag by the desk, a bean bag, a plant and a guitar leaning on the wall by the window.</summary>
    private static void Clutter(LevelBuilder level)
    {
        var bag = new Vector3(-0.95f, 0f, -2.45f);
        level.Box(bag + new Vector3(0f, 0.21f, 0f), new Vector3(0.34f, 0.42f, 0.18f), P.Bag, P.Cloth, solid: false);
        level.Box(bag + new Vector3(0f, 0.15f, 0.1f), new Vector3(0.26f, 0.2f, 0.05f), P.Duvet, P.Cloth, solid: false);
        level.Box(bag + new Vector3(0f, 0.44f, 0f), new Vector3(0.12f, 0.04f, 0.04f), P.Metal, P.Props, solid: false);

        var beanbag = new Vector3(-2.6f, 0f, -1.2f);
        // Flattened to 0.62 m and centred at 0.3, the sphere dips 1 cm into the floor, which gives
        // it a contact area instead of a single point.
        level.Mesh(P.Cloth).AddSphere(0.5f, P.Beanbag,
            Matrix4x4.CreateScale(1f, 0.62f, 1f) * Matrix4x4.CreateTranslation(beanbag + new Vector3(0f, 0.3f, 0f)), 16, 10);
        level.Collider(beanbag + new Vector3(0f, 0.3f, 0f), new Vector3(0.8f, 0.6f, 0.8f));

        Plant(level, new Vector3(MaxX - 0.3f, 0f, MinZ + 0.75f), 1.1f);

        // Guitar: two flattened spheres for the body, a neck and a head, leaning on the −X wall.
        var lean = Matrix4x4.CreateRotationZ(-0.22f) * Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(MinX + 0.28f, 0f, -2.3f);
        var guitar = level.Mesh(P.Props);
        guitar.AddSphere(0.2f, P.Guitar, Matrix4x4.CreateScale(1f, 1f, 0.35f) * Matrix4x4.CreateTranslation(0f, 0.22f, 0f) * lean, 14, 8);
        guitar.AddSphere(0.15f, P.Guitar, Matrix4x4.CreateScale(1f, 1f, 0.35f) * Matrix4x4.CreateTranslation(0f, 0.5f, 0f) * lean, 14, 8);
        guitar.AddCylinder(0.05f, 0.05f, 0.01f, P.Metal, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.42f, 0.075f) * lean, 10);
        // In the guitar's own upright frame the neck runs from 0.63 to 1.13 and the head from 1.12
        // to 1.26, so they overlap by 1 cm and show no gap.
        guitar.AddBox(new Vector3(0.05f, 0.5f, 0.03f), P.DarkWood, Matrix4x4.CreateTranslation(0f, 0.88f, 0f) * lean);
        guitar.AddBox(new Vector3(0.08f, 0.14f, 0.03f), P.DarkWood, Matrix4x4.CreateTranslation(0f, 1.19f, 0f) * lean);
        level.Collider(new Vector3(MinX + 0.2f, 0.55f, -2.3f), new Vector3(0.3f, 1.1f, 0.4f));
    }

    /// <summary>
    /// Draws a row or a flat stack of books, repeatable because sizes and colours come from i and
    /// seed, not from a random source. For a row, start is the left end on the shelf and the books
    /// extend toward +X; for a stack, it is the middle of the base. The seed must not be negative,
    /// or the colour index could be too.
    /// </summary>
    private static void Books(LevelBuilder level, Vector3 start, int count, bool upright, int seed = 0)
    {
        var mesh = level.Mesh(P.Props);
        float x = start.X, y = start.Y;
        for (int i = 0; i < count; i++)
        {
            var color = P.Books[(i + seed * 2) % P.Books.Length];
            if (upright)
            {
                // As 7 leaves remainder 1 when divided by 3, width and height step together: 0.035
                // × 0.20, 0.05 × 0.24, 0.065 × 0.28. Eight books with seed 2 take about 0.43 m,
                // spacing included.
                float w = 0.035f + 0.015f * ((i + seed) % 3), h = 0.2f + 0.04f * ((i * 7 + seed) % 3);
                mesh.AddBox(new Vector3(x + w / 2f, y + h / 2f, start.Z - 0.1f), new Vector3(w, h, 0.18f), color);
                x += w + 0.004f;
            }
            else
            {
                float h = 0.035f + 0.01f * (i % 2);
                // Books get 2 cm narrower going up, so a stack must stay under 13, where the width
                // would reach zero. The desk's four go from 0.26 to 0.20 and are 0.16 high
                // together.
                mesh.AddBox(new Vector3(x, y + h / 2f, start.Z), new Vector3(0.26f - 0.02f * i, h, 0.2f), color);
                y += h;
            }
        }
    }

    /// <summary>
    /// Draws a pot with two balls of leaves, standing on the given point; size scales dimensions
    /// and offsets alike, so the proportions hold. The lower ball starts at 0.26 × size, under the
    /// pot's rim at 0.3 × size, and so seems to grow out of it.
    /// </summary>
    private static void Plant(LevelBuilder level, Vector3 at, float size)
    {
        level.Mesh(P.Props).AddCylinder(0.13f * size, 0.17f * size, 0.3f * size, P.Pot, Matrix4x4.CreateTranslation(at), 12);
        var leaves = level.Mesh(P.Cloth);
        leaves.AddSphere(0.24f * size, P.Plant, Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.5f * size, 0f)), 10, 7);
        leaves.AddSphere(0.17f * size, P.Plant, Matrix4x4.CreateTranslation(at + new Vector3(0.1f * size, 0.72f * size, 0.05f * size)), 10, 7);
        // Large plants block the player and small ones do not: 1.1 by the window gets a box 0.44
        // wide and 0.88 high from the floor, 0.45 on the chest gets none.
        if (size > 0.8f)
        {
            level.Collider(at + new Vector3(0f, 0.4f * size, 0f), new Vector3(0.4f * size, 0.8f * size, 0.4f * size));
        }
    }

    /// <summary>A poster flat on a wall: a ground colour and one of four simple designs, facing along normal.</summary>
    private static void Poster(LevelBuilder level, Vector3 onWall, Vector3 normal, float width, float height, int design)
    {
        // Colours wrap around their arrays but the switch below does not: a design of 4 or more
        // draws the record with wrapped colours, and a negative one fails on the index.
        var ground = P.PosterGrounds[design % P.PosterGrounds.Length];
        var ink = P.PosterInks[design % P.PosterInks.Length];
        var second = P.PosterInks[(design + 1) % P.PosterInks.Length];
        // Local frame: x across the poster, y up, z out of the wall.
        var right = Vector3.Cross(Vector3.UnitY, normal);
        // The rows are right, up, normal and position, so local x, y and z map onto them. The
        // normal must be horizontal and of unit length: a vertical one makes the cross product
        // zero and flattens the poster to nothing.
        var frame = new Matrix4x4(right.X, right.Y, right.Z, 0f, 0f, 1f, 0f, 0f, normal.X, normal.Y, normal.Z, 0f,
            onWall.X, onWall.Y, onWall.Z, 1f);
        var mesh = level.Mesh(P.Props);
        // Pieces are 4 mm thick and depth is the distance of their centre from the wall. Layers
        // that overlap need different depths, such as 0.004, 0.008 and 0.012, or their faces would
        // flicker.
        void Piece(float x, float y, float w, float h, float depth, Color color) =>
            mesh.AddBox(new Vector3(w, h, 0.004f), color, Matrix4x4.CreateTranslation(x, y, depth) * frame);
        Piece(0f, 0f, width, height, 0.004f, ground);
        switch (design)
        {
            case 0: // A band: a big pink sun over yellow stripes.
                // The quarter turn about X lays the cylinder's axis along the normal, so its round
                // end faces the room.
                mesh.AddCylinder(0.2f * height, 0.2f * height, 0.004f, ink,
                    Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.1f * height, 0.008f) * frame, 24);
                for (int i = 0; i < 3; i++)
                {
                    Piece(0f, -0.22f * height - i * 0.07f * height, width * 0.8f, 0.035f * height, 0.01f, second);
                }
                break;
            case 1: // Sports: a teal and a red block with a white title bar.
                Piece(0f, 0.15f * height, width * 0.8f, height * 0.45f, 0.008f, P.PosterGrounds[3]);
                Piece(0.1f * width, 0.1f * height, width * 0.4f, height * 0.3f, 0.012f, P.PosterGrounds[2]);
                Piece(0f, -0.32f * height, width * 0.8f, height * 0.12f, 0.008f, P.PosterGrounds[0]);
                break;
            case 2: // A film: a tall figure in a white frame under a yellow title.
                Piece(0f, -0.05f * height, width * 0.8f, height * 0.7f, 0.008f, Color.White);
                Piece(0f, -0.05f * height, width * 0.7f, height * 0.62f, 0.012f, P.PosterGrounds[0]);
                Piece(0f, -0.1f * height, width * 0.18f, height * 0.42f, 0.016f, ink);
                Piece(0f, 0.38f * height, width * 0.8f, height * 0.1f, 0.008f, second);
                break;
            default: // A round record in a sleeve.
                // Both radii follow the width, so a poster with this design needs a height of at
                // least 0.8 of it; the one in use is square.
                mesh.AddCylinder(0.4f * width, 0.4f * width, 0.004f, P.Metal,
                    Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.008f) * frame, 24);
                mesh.AddCylinder(0.14f * width, 0.14f * width, 0.004f, second,
                    Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.012f) * frame, 16);
                break;
        }
    }

    /// <summary>
    /// Layers are offset along +Z, so this fits a wall that faces +Z, unlike Poster, which takes a
    /// normal. The cork is 6 cm smaller than the backing, which leaves a 3 cm frame, and its front
    /// at 0.035 stands 5 mm ahead of it.
    /// </summary>
    private static void Pinboard(LevelBuilder level, Vector3 onWall, float width, float height)
    {
        level.Box(onWall + new Vector3(0f, 0f, 0.015f), new Vector3(width, height, 0.03f), P.DarkWood, P.Props, solid: false);
        level.Box(onWall + new Vector3(0f, 0f, 0.025f), new Vector3(width - 0.06f, height - 0.06f, 0.02f), new Color(190, 146, 96),
            P.Cloth, solid: false);
        for (int i = 0; i < 5; i++)
        {
            // Papers alternate above and below the middle, at -0.36 to 0.36 of the width. Their
            // size is fixed: on the 1 m board the 0.18 step leaves 4 cm between them, while under
            // 0.78 m they would overlap.
            float x = -0.36f * width + i * 0.18f * width, y = (i % 2 == 0 ? 0.1f : -0.1f) * height;
            var paper = i % 2 == 0 ? P.Sheet : P.PosterInks[i % 3];
            level.Box(onWall + new Vector3(x, y, 0.038f), new Vector3(0.14f, 0.18f, 0.004f), paper, P.Props, solid: false);
        }
    }
}
