/*
 * Generates character geometry from code, by two paths that end in the same shape methods. Whole
 * body parts go from For, FarFor or ShadowFor through KeyOf and Cached to Build, which picks the
 * method for the part; separately worn faces, hair and masks go through Item, which makes near,
 * far and shadow meshes together. Face, Hair and Mask serve both paths, so a change to one alters
 * baked heads and worn items alike. The static dictionaries are guarded by one lock and nothing
 * here removes entries, so a returned mesh may be in use by many characters and must not be
 * altered.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Game.Content.Characters;

/// <summary>
/// Builds the one mesh of each body part for a look, in the part's own space (pivot at its joint),
/// and keeps it: parts that only depend on the clothes and skin are shared by every character wearing them.
/// </summary>
internal static class CharacterMeshes
{
    /// <summary>Share of the segments of round shapes the far meshes keep: beyond 12 m a head is a dozen pixels tall.</summary>
    private const float FarDetail = 0.6f;

    /// <summary>Features the far meshes leave out: buttons, seams, brows and blush, under a pixel at their distance.</summary>
    private const float FarSmallestFeature = 0.025f;

    /// <summary>Cell size of the shadow stand-ins: under two texels of the sun's shadow map.</summary>
    private const float ShadowCell = 0.05f;

    /// <summary>
    /// Full-detail part meshes. This object is also the lock for the other dictionaries, so it must
    /// stay one instance for the life of the program.
    /// </summary>
    private static readonly Dictionary<Key, Mesh> Cache = [];
    private static readonly Dictionary<Key, Mesh> FarCache = [];
    private static readonly Dictionary<Key, Mesh> ShadowCache = [];
    /// <summary>
    /// Guarded by the lock on Cache, like the part caches, and not by a lock of its own.
    /// </summary>
    private static readonly Dictionary<ItemKey, ItemMeshes> ItemCache = [];
    /// <summary>
    /// Face mixes this into the skin at 0.6 for the cheeks, so the blush still follows the skin
    /// tone.
    /// </summary>
    private static readonly Color Blush = new(240, 150, 140);

    /// <summary>The mesh of a part; left and right limbs share theirs.</summary>
    public static Mesh For(HumanoidPart part, CharacterLook look) =>
        Cached(Cache, KeyOf(part, look), look, static (key, look) => Build(key, look, new MeshBuilder()));

    /// <summary>The part built again with fewer segments and no small features, for characters far from the camera.</summary>
    public static Mesh FarFor(HumanoidPart part, CharacterLook look) =>
        Cached(FarCache, KeyOf(part, look), look, static (key, look) => Build(key, look, FarBuilder()));

    /// <summary>The far mesh's shape alone, coarser still, for drawing the part's shadow.</summary>
    public static Mesh ShadowFor(HumanoidPart part, CharacterLook look) =>
        Cached(ShadowCache, KeyOf(part, look), look,
            static (key, look) => MeshSimplifier.ClusterShape(FarFor(key.Part, look), ShadowCell));

    /// <summary>The cache's mesh for key, made by make on first asking; one lock for all three caches, which build on each other.</summary>
    private static Mesh Cached(Dictionary<Key, Mesh> cache, Key key, CharacterLook look, Func<Key, CharacterLook, Mesh> make)
    {
        // ShadowFor's make calls FarFor, which comes back here on the same thread while the lock
        // is held. That works because a C# lock can be entered again by its owner; a lock without
        // that property would hang here.
        lock (Cache)
        {
            if (!cache.TryGetValue(key, out var mesh))
            {
                // Runs inside the lock, so a second thread asking for the same key waits and then
                // finds the finished mesh instead of building its own.
                mesh = make(key, look);
                // Stored only once make has returned, so a build that throws leaves no entry and
                // the next call tries again.
                cache[key] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>
    /// Gives a new builder on each call, since a builder gathers the geometry of one mesh. Build
    /// also reads the lowered Detail to mark the mesh's name as far.
    /// </summary>
    private static MeshBuilder FarBuilder() => new() { Detail = FarDetail, SmallestFeature = FarSmallestFeature };

    /// <summary>Makes ahead, on any thread, every part's meshes for a look, so a character of it is built from the cache.</summary>
    public static void WarmUp(CharacterLook look)
    {
        for (int i = 0; i < HumanoidRig.PartCount; i++)
        {
            // Right limbs map to the left limb's key, so the second side of each pair is only a
            // lookup.
            FarFor((HumanoidPart)i, look);
            // Clusters the far mesh that the call above has just put in the cache.
            ShadowFor((HumanoidPart)i, look);
        }
    }

    /// <summary>Makes ahead the meshes of every item <see cref="OutfitItems"/> dresses a player of this look in.</summary>
    public static void WarmUpOutfits(CharacterLook look)
    {
        // The face depends on skin alone, so one call before the loops serves all the outfits.
        FaceFor(look.Skin);
        foreach (int clothes in OutfitCatalog.Clothes)
        {
            // A changed copy: the caller's look stays as it was, and only the clothes differ from
            // one round to the next.
            var worn = look with { Clothes = clothes };
            for (int i = 0; i < HumanoidRig.PartCount; i++)
            {
                // The head is left out because an outfitted player wears it as separate face, hair
                // and mask items, which the calls around this loop make.
                if ((HumanoidPart)i != HumanoidPart.Head)
                {
                    FarFor((HumanoidPart)i, worn);
                    ShadowFor((HumanoidPart)i, worn);
                }
            }
        }
        foreach (var hair in OutfitCatalog.Hairs)
        {
            HairFor(hair.Style, hair.Color);
        }
        foreach (var mask in OutfitCatalog.Masks)
        {
            // For MaskStyle.None this returns null and builds nothing, so the catalog may list it.
            MaskFor(mask);
        }
    }

    /// <summary>The bare head (face and neck) of a character that wears its hair and mask as separate items.</summary>
    public static ItemMeshes FaceFor(Color skin) => Item(new ItemKey(ItemKind.Face, 0, skin), b => Face(b, skin));

    /// <summary>A hair item: the hair and brows, fitted to the head part.</summary>
    public static ItemMeshes HairFor(HairStyle style, Color color) =>
        Item(new ItemKey(ItemKind.Hair, (int)style, color), b => Hair(b, style, color, BodyShape.HeadCenter));

    /// <summary>A mask item, fitted to the head part; null for no mask.</summary>
    public static ItemMeshes? MaskFor(MaskStyle mask) =>
        mask == MaskStyle.None ? null : Item(new ItemKey(ItemKind.Mask, (int)mask, default), b => Mask(b, mask, BodyShape.HeadCenter));

    /// <summary>
    /// Runs build twice, once on a full builder and once on a far one, so build must add the same
    /// shapes each time and keep no state between runs. Whatever value it captures must also be in
    /// key, or a later caller would get an item made from someone else's value.
    /// </summary>
    private static ItemMeshes Item(ItemKey key, Action<MeshBuilder> build)
    {
        lock (Cache)
        {
            if (!ItemCache.TryGetValue(key, out var meshes))
            {
                var b = new MeshBuilder();
                build(b);
                var near = b.Build($"{key.Kind} {key.Style}");
                var farBuilder = FarBuilder();
                build(farBuilder);
                var far = farBuilder.Build($"{key.Kind} {key.Style} (far)");
                // The shadow shape is clustered from the far mesh, not the near one, as ShadowFor
                // does for whole parts.
                meshes = new ItemMeshes(near, far, MeshSimplifier.ClusterShape(far, ShadowCell));
                ItemCache[key] = meshes;
            }
            return meshes;
        }
    }

    /// <summary>
    /// Reduces a look to what the part's mesh depends on; the fields left at default are ones Build
    /// does not use for that part. UpperArmR in clothes 3 gives (UpperArmL, 3, default...), the
    /// same key as UpperArmL and for any skin or hair. If a part's builder starts reading another
    /// field of the look, add it here, or the first look built will be served to the others.
    /// </summary>
    private static Key KeyOf(HumanoidPart part, CharacterLook look) => part switch
    {
        HumanoidPart.Head => new Key(HumanoidPart.Head, look.Clothes, look.Skin, look.Hair, look.HairStyle, look.Mask),
        HumanoidPart.Spine or HumanoidPart.Hips => new Key(part, look.Clothes, default, default, default, default),
        HumanoidPart.UpperArmL or HumanoidPart.UpperArmR => new Key(HumanoidPart.UpperArmL, look.Clothes, default, default, default, default),
        HumanoidPart.LowerArmL or HumanoidPart.LowerArmR => new Key(HumanoidPart.LowerArmL, look.Clothes, look.Skin, default, default, default),
        HumanoidPart.UpperLegL or HumanoidPart.UpperLegR => new Key(HumanoidPart.UpperLegL, look.Clothes, look.Skin, default, default, default),
        _ => new Key(HumanoidPart.LowerLegL, look.Clothes, look.Skin, default, default, default),
    };

    /// <summary>
    /// The look belongs to whichever caller asked first, so only values that are also in the key
    /// may shape the mesh. The cases name left limbs only, because KeyOf has already turned right
    /// ones into left.
    /// </summary>
    private static Mesh Build(Key key, CharacterLook look, MeshBuilder b)
    {
        var u = UniformStyle.At(look.Clothes);
        switch (key.Part)
        {
            case HumanoidPart.Head: Head(b, look); break;
            case HumanoidPart.Spine: Torso(b, u); break;
            case HumanoidPart.Hips: Pelvis(b, u); break;
            case HumanoidPart.UpperArmL: UpperArm(b, u); break;
            case HumanoidPart.LowerArmL: LowerArm(b, u, look.Skin); break;
            case HumanoidPart.UpperLegL: UpperLeg(b, u, look.Skin); break;
            default: LowerLeg(b, u, look.Skin); break;
        }
        // A Detail below 1 marks a far build, so the two versions of a part can be told apart by
        // name.
        return b.Build($"{key.Part} {u.Name}{(b.Detail < 1f ? " (far)" : "")}");
    }

    /// <summary>
    /// Uses the same three methods as the separate items, with the same centre, so a baked head and
    /// one put together from items have the same shapes.
    /// </summary>
    private static void Head(MeshBuilder b, CharacterLook look)
    {
        Face(b, look.Skin);
        Hair(b, look.HairStyle, look.Hair, BodyShape.HeadCenter);
        Mask(b, look.Mask, BodyShape.HeadCenter);
    }

    /// <summary>The head with its face and neck only, for characters that wear their hair and mask as items.</summary>
    private static void Face(MeshBuilder b, Color skin)
    {
        float cy = BodyShape.HeadCenter;
        // The neck, rising 0.09 from the head's joint at the origin. Cylinders here start at y 0
        // of their own space, with the first radius at the bottom and the second at the top.
        b.AddCylinder(0.047f, 0.042f, 0.09f, skin.Scaled(0.94f), Matrix4x4.Identity, 7);
        Ellipsoid(b, new Vector3(0f, cy, 0.008f), BodyShape.HeadRadii, skin, 10, 6);

        // A hint of blush and a small nose; the eyes and mouth move, so they are their own mesh (FaceFeatures),
        // and the brows come with the hair.
        for (int side = -1; side <= 1; side += 2)
        {
            // Side is -1 and then +1, which mirrors the patch across the face; the other side and
            // s loops work the same way.
            HeadSurface.Patch(b, new Vector2(side * 0.078f, cy - 0.052f), new Vector2(0.02f, 0.011f), 0f, Color.Lerp(skin, Blush, 0.6f), 0.001f, 8);
        }
        Ellipsoid(b, new Vector3(0f, cy - 0.046f, 0.131f), new Vector3(0.009f, 0.014f, 0.01f), skin.Scaled(0.95f), 5, 4);
    }

    /// <summary>
    /// The hair cap is an ellipsoid slightly larger than the head. Its centre is 0.012 higher and
    /// its height radius 0.014 larger, so it clears the crown by 0.026. The head sits 0.008 forward
    /// and the hair does not, which leaves about 0.006 at the front and 0.022 at the back.
    /// Shrinking these margins lets skin show through.
    /// </summary>
    private static void Hair(MeshBuilder b, HairStyle style, Color hair, float cy)
    {
        var center = new Vector3(0f, cy + 0.012f, 0.0f);
        var radii = BodyShape.HeadRadii + new Vector3(0.013f, 0.014f, 0.014f);
        var dark = hair.Scaled(0.8f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Each brow runs from x 0.026 out to 0.08 and drops 0.004 on the way, in the darkened
            // hair colour.
            HeadSurface.Band(b, new Vector2(side * 0.026f, cy + 0.03f), new Vector2(side * 0.08f, cy + 0.026f), 0.007f, 0.009f, 0.45f, dark, 0.002f);
        }
        switch (style)
        {
            case HairStyle.Short:
                // The angles are measured from the crown, with 90 level with the shell's centre:
                // this cap stops above that level in front and passes below it at the back.
                Shell(b, center, radii, hair, front: 64f, side: 88f, back: 118f, flare: 0.02f);
                break;
            case HairStyle.Long:
                Shell(b, center, radii, hair, front: 68f, side: 112f, back: 135f, flare: 0.05f);
                // The fall of hair down the back, and a lock either side of the face.
                b.AddBox(new Vector3(0.22f, 0.34f, 0.05f), dark, Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0f, cy - 0.2f, -0.1f));
                // Rounds off the box above, whose lower edge lies near cy - 0.37.
                Ellipsoid(b, new Vector3(0f, cy - 0.36f, -0.12f), new Vector3(0.11f, 0.04f, 0.03f), dark, 6, 4);
                for (int s = -1; s <= 1; s += 2)
                {
                    b.AddBox(new Vector3(0.035f, 0.2f, 0.05f), hair, Matrix4x4.CreateRotationZ(s * 0.08f) * Matrix4x4.CreateTranslation(s * 0.118f, cy - 0.1f, 0.03f));
                }
                break;
            case HairStyle.Ponytail:
                Shell(b, center, radii, hair, front: 62f, side: 92f, back: 112f, flare: 0f);
                Ellipsoid(b, new Vector3(0f, cy + 0.07f, -0.135f), new Vector3(0.03f, 0.03f, 0.025f), new Color(200, 60, 80), 5, 3);
                // Turning by pi plus 0.35 about X points the capsule's +Y axis down and a little
                // back, so the tail hangs away from the neck. The scale comes first, so it
                // flattens the tail across its own depth.
                b.AddCapsule(0.05f, 0.34f, dark, Matrix4x4.CreateScale(1f, 1f, 0.8f) * Matrix4x4.CreateRotationX(MathF.PI + 0.35f) *
                    Matrix4x4.CreateTranslation(0f, cy + 0.08f, -0.15f), 8);
                break;
            case HairStyle.TwinTails:
                Shell(b, center, radii, hair, front: 68f, side: 95f, back: 118f, flare: 0f);
                for (int s = -1; s <= 1; s += 2)
                {
                    Ellipsoid(b, new Vector3(s * 0.118f, cy + 0.07f, -0.05f), new Vector3(0.025f, 0.03f, 0.03f), new Color(220, 70, 100), 5, 3);
                    // Pi turns the tail downwards and s * 0.35 swings its lower end outwards, to
                    // the left or right by the sign of s.
                    b.AddCapsule(0.048f, 0.36f, dark, Matrix4x4.CreateRotationZ(MathF.PI + s * 0.35f) *
                        Matrix4x4.CreateTranslation(s * 0.13f, cy + 0.08f, -0.06f), 8);
                }
                break;
            case HairStyle.Bun:
                Shell(b, center, radii, hair, front: 60f, side: 90f, back: 110f, flare: 0f);
                Ellipsoid(b, new Vector3(0f, cy + 0.15f, -0.09f), new Vector3(0.075f, 0.07f, 0.07f), dark, 8, 5);
                // A thin band tilted back by 0.9 radians, so that its axis leans towards the bun.
                b.AddCylinder(0.05f, 0.05f, 0.02f, new Color(236, 200, 90), Matrix4x4.CreateRotationX(-0.9f) * Matrix4x4.CreateTranslation(0f, cy + 0.1f, -0.06f), 8);
                break;
            default:
                // Bob lands here, as would any style without a case of its own. The sides reach
                // 122 degrees, well below the centre, and the flare widens the rim there by about
                // 15 percent.
                Shell(b, center, radii, hair, front: 72f, side: 122f, back: 126f, flare: 0.16f);
                break;
        }
    }

    /// <summary>
    /// Adds its shapes on top of a finished face, placed from the head centre cy. MaskStyle.None
    /// has no case and adds nothing, so Head can call this without a check.
    /// </summary>
    private static void Mask(MeshBuilder b, MaskStyle mask, float cy)
    {
        switch (mask)
        {
            case MaskStyle.Medical:
                var cloth = new Color(236, 240, 244);
                Ellipsoid(b, new Vector3(0f, cy - 0.06f, 0.09f), new Vector3(0.085f, 0.05f, 0.052f), cloth, 8, 5);
                for (int s = -1; s <= 1; s += 2)
                {
                    b.AddBox(new Vector3(0.008f, 0.008f, 0.09f), cloth, Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(s * 0.116f, cy - 0.02f, 0.03f));
                }
                break;
            case MaskStyle.EyeBand:
                var band = new Color(28, 26, 34);
                // The band covers cy - 0.045 to cy + 0.01 and shares the head's forward offset of
                // 0.008, so it wraps the head evenly.
                b.AddCylinder(0.14f, 0.14f, 0.055f, band, Matrix4x4.CreateScale(1f, 1f, 1.02f) * Matrix4x4.CreateTranslation(0f, cy - 0.045f, 0.008f), 10);
                for (int s = -1; s <= 1; s += 2)
                {
                    // At x 0.048 the round band's surface is near z 0.142 and these ovals reach
                    // 0.147, so they stand just proud of it. Set further back, they would vanish
                    // inside the band.
                    Ellipsoid(b, new Vector3(s * 0.048f, cy - 0.018f, 0.141f), new Vector3(0.02f, 0.012f, 0.006f), Color.White, 5, 3);
                }
                break;
            case MaskStyle.Fox:
                var face = new Color(246, 244, 238);
                var red = new Color(206, 40, 48);
                Ellipsoid(b, new Vector3(0f, cy, 0.092f), new Vector3(0.105f, 0.11f, 0.052f), face, 8, 5);
                Ellipsoid(b, new Vector3(0f, cy - 0.05f, 0.135f), new Vector3(0.035f, 0.04f, 0.035f), face, 5, 3);
                for (int s = -1; s <= 1; s += 2)
                {
                    // The sign of s in the angle makes the outer end of each stripe the higher one
                    // on both sides.
                    b.AddBox(new Vector3(0.045f, 0.01f, 0.01f), red, Matrix4x4.CreateRotationZ(s * 0.35f) * Matrix4x4.CreateTranslation(s * 0.045f, cy + 0.005f, 0.138f));
                    // A top radius of 0 makes the cylinder a cone; the turn leans its tip
                    // outwards.
                    b.AddCylinder(0.04f, 0f, 0.09f, face, Matrix4x4.CreateRotationZ(-s * 0.35f) * Matrix4x4.CreateTranslation(s * 0.07f, cy + 0.11f, 0.0f), 6);
                }
                Ellipsoid(b, new Vector3(0f, cy - 0.075f, 0.166f), new Vector3(0.01f, 0.008f, 0.006f), new Color(30, 30, 30), 4, 3);
                break;
            case MaskStyle.Cat:
                var fur = new Color(52, 50, 60);
                var pink = new Color(238, 150, 170);
                // A half mask over the eyes with pointed ears on the crown and whiskers on the cheeks.
                Ellipsoid(b, new Vector3(0f, cy - 0.005f, 0.1f), new Vector3(0.118f, 0.05f, 0.05f), fur, 9, 4);
                for (int s = -1; s <= 1; s += 2)
                {
                    Ellipsoid(b, new Vector3(s * 0.048f, cy - 0.014f, 0.142f), new Vector3(0.022f, 0.016f, 0.006f), new Color(250, 226, 120), 5, 3);
                    // The ear's tilt and place, shared by the fur cone and its pink lining.
                    var ear = Matrix4x4.CreateRotationZ(-s * 0.3f) * Matrix4x4.CreateTranslation(s * 0.085f, cy + 0.125f, 0.01f);
                    b.AddCylinder(0.055f, 0f, 0.1f, fur, Matrix4x4.CreateScale(1f, 1f, 0.45f) * ear, 4);
                    // The small offset is applied before ear, so it is measured in the ear's own
                    // space and the lining stays on the front of the fur however the ear is
                    // tilted.
                    b.AddCylinder(0.032f, 0f, 0.07f, pink, Matrix4x4.CreateScale(1f, 1f, 0.45f) * Matrix4x4.CreateTranslation(0f, 0.005f, 0.014f) * ear, 4);
                    for (int w = 0; w < 2; w++)
                    {
                        // For w 0 the whisker tilts up towards its outer end by 0.12, and for w 1
                        // down by 0.12 and 0.018 lower, so each pair fans out.
                        b.AddBox(new Vector3(0.07f, 0.004f, 0.004f), fur,
                            Matrix4x4.CreateRotationZ(s * (0.12f - w * 0.24f)) * Matrix4x4.CreateTranslation(s * 0.09f, cy - 0.06f - w * 0.018f, 0.122f));
                    }
                }
                Ellipsoid(b, new Vector3(0f, cy - 0.045f, 0.14f), new Vector3(0.012f, 0.009f, 0.008f), pink, 4, 3);
                break;
            case MaskStyle.Sunglasses:
                var lens = new Color(24, 26, 34);
                var frame = new Color(190, 160, 70);
                for (int s = -1; s <= 1; s += 2)
                {
                    Ellipsoid(b, new Vector3(s * 0.05f, cy - 0.016f, 0.136f), new Vector3(0.04f, 0.03f, 0.01f), lens, 8, 4);
                    b.AddBox(new Vector3(0.006f, 0.008f, 0.15f), frame, Matrix4x4.CreateTranslation(s * 0.125f, cy - 0.005f, 0.06f));
                }
                // The bridge spans x -0.015 to 0.015 and the lenses begin at 0.01 either side, so
                // the pieces overlap and leave no gap.
                b.AddBox(new Vector3(0.03f, 0.006f, 0.008f), frame, Matrix4x4.CreateTranslation(0f, cy - 0.004f, 0.142f));
                b.AddBox(new Vector3(0.22f, 0.006f, 0.008f), frame, Matrix4x4.CreateTranslation(0f, cy + 0.012f, 0.138f));
                break;
        }
    }

    /// <summary>
    /// The chest, from y -0.1, below the joint and inside the waist, up to top at the shoulders.
    /// Equal Shirt and Jacket colours are treated as a top in one piece: no shirt panel or lapels
    /// here, and Trim in place of a contrasting belt in Pelvis and cuff in LowerArm.
    /// </summary>
    private static void Torso(MeshBuilder b, UniformStyle u)
    {
        const float top = 0.38f;
        // Flattens round shapes front to back. It stands left of the translation in each product,
        // so it acts first and does not shift where the shape is placed.
        var squash = Matrix4x4.CreateScale(1f, 1f, 0.66f);
        // A tapered jacket body, rounded over the shoulders.
        b.AddCylinder(0.13f, 0.148f, top + 0.1f, u.Jacket, squash * Matrix4x4.CreateTranslation(0f, -0.1f, 0f), 8);
        Ellipsoid(b, new Vector3(0f, top - 0.01f, 0f), new Vector3(0.175f, 0.065f, 0.1f), u.Jacket, 8, 5);
        b.AddCylinder(0.052f, 0.05f, 0.05f, u.Shirt, Matrix4x4.CreateTranslation(0f, top + 0.02f, 0f), 7); // collar
        // Depth of the jacket's front at its widest, 0.148 * 0.66 or about 0.098. The pieces on
        // the chest are set a few thousandths from it so that they neither sink in nor float;
        // change it together with the jacket's radius and squash.
        float front = 0.148f * 0.66f;

        if (u.Shirt != u.Jacket)
        {
            // Shirt showing in the jacket's V, lapels either side.
            b.AddBox(new Vector3(0.085f, 0.16f, 0.01f), u.Shirt, Matrix4x4.CreateTranslation(0f, top - 0.08f, front - 0.001f));
            for (int s = -1; s <= 1; s += 2)
            {
                b.AddBox(new Vector3(0.035f, 0.2f, 0.012f), u.Jacket.Scaled(0.85f),
                    Matrix4x4.CreateRotationZ(s * 0.32f) * Matrix4x4.CreateTranslation(s * 0.05f, top - 0.09f, front + 0.002f));
            }
        }
        switch (u.Neck)
        {
            case NeckWear.Tie:
                // The knot is deeper than the blade below it, 0.016 against 0.01 at the same
                // centre, so it stands 0.003 further out.
                b.AddBox(new Vector3(0.03f, 0.028f, 0.016f), u.NeckColor.Scaled(0.85f), Matrix4x4.CreateTranslation(0f, top - 0.01f, front + 0.006f));
                b.AddBox(new Vector3(0.036f, 0.2f, 0.01f), u.NeckColor, Matrix4x4.CreateTranslation(0f, top - 0.12f, front + 0.006f));
                break;
            case NeckWear.Ribbon:
                for (int s = -1; s <= 1; s += 2)
                {
                    b.AddBox(new Vector3(0.05f, 0.035f, 0.014f), u.NeckColor,
                        Matrix4x4.CreateRotationZ(s * 0.3f) * Matrix4x4.CreateTranslation(s * 0.03f, top - 0.02f, front + 0.008f));
                    // The turn moves the lower end of each tail outwards, so the two spread below
                    // the knot.
                    b.AddBox(new Vector3(0.018f, 0.06f, 0.01f), u.NeckColor.Scaled(0.85f),
                        Matrix4x4.CreateRotationZ(s * 0.25f) * Matrix4x4.CreateTranslation(s * 0.015f, top - 0.065f, front + 0.006f));
                }
                b.AddBox(new Vector3(0.02f, 0.022f, 0.02f), u.NeckColor.Scaled(0.8f), Matrix4x4.CreateTranslation(0f, top - 0.02f, front + 0.01f));
                break;
        }
        // Buttons and a badge on the breast pocket.
        for (int i = 0; i < 2; i++)
        {
            // Buttons sit at y 0.1 and 0.18, where the body is narrower than at the top, so their
            // depth is taken from the waist radius 0.13 and not from front.
            b.AddBox(new Vector3(0.014f, 0.014f, 0.01f), u.Trim, Matrix4x4.CreateTranslation(0f, 0.1f + i * 0.08f, 0.13f * 0.66f + 0.012f));
        }
        // Set back by 0.008 because the rounded jacket falls away at this distance from the
        // middle.
        b.AddBox(new Vector3(0.04f, 0.035f, 0.008f), u.Trim, Matrix4x4.CreateTranslation(-0.075f, top - 0.11f, front - 0.008f));
    }

    /// <summary>
    /// Hangs the lower garment from the hip joint. Trousers get only a short seat here, as UpperLeg
    /// and LowerLeg draw their legs, while a skirt is a single cone that belongs to the hips and
    /// does not bend with the legs.
    /// </summary>
    private static void Pelvis(MeshBuilder b, UniformStyle u)
    {
        var squash = Matrix4x4.CreateScale(1f, 1f, 0.72f);
        switch (u.Legs)
        {
            case LegWear.Skirt:
                b.AddCylinder(0.245f, 0.145f, 0.3f, u.Bottom, squash * Matrix4x4.CreateTranslation(0f, -0.27f, 0f), 10);
                // The sizes repeat those of the cone above, so change both together.
                Pleats(b, u.Bottom.Scaled(0.82f), 0.245f, 0.145f, 0.3f, -0.27f);
                break;
            case LegWear.LongSkirt:
                b.AddCylinder(0.24f, 0.145f, 0.52f, u.Bottom, squash * Matrix4x4.CreateTranslation(0f, -0.5f, 0f), 10);
                break;
            default:
                b.AddCylinder(0.12f, 0.142f, 0.17f, u.Bottom, squash * Matrix4x4.CreateTranslation(0f, -0.13f, 0f), 8);
                break;
        }
        // The belt spans y 0.02 to 0.045 and is a little wider than the garments, whose tops end
        // at 0.02 to 0.04, so it hides their upper edge.
        b.AddCylinder(0.148f, 0.148f, 0.025f, u.Jacket == u.Shirt ? u.Trim : u.Bottom.Scaled(0.7f), squash * Matrix4x4.CreateTranslation(0f, 0.02f, 0f), 8);
    }

    /// <summary>Darker folds down a skirt.</summary>
    private static void Pleats(MeshBuilder b, Color color, float bottom, float top, float height, float y)
    {
        const int count = 8;
        // The slope of the skirt's side: 0.245 to 0.145 over a height of 0.3 gives atan(0.1 /
        // 0.3), about 0.32 radians or 18 degrees.
        float tilt = MathF.Atan2(bottom - top, height);
        for (int i = 0; i < count; i++)
        {
            // The half step puts the first fold at 22.5 degrees and the next at 67.5, so none
            // falls on the exact middle of the front.
            float a = 2f * MathF.PI * (i + 0.5f) / count;
            // Leans the fold's top inwards along the slope first and then turns it about the body;
            // in the other order the folds would all lean the same way.
            var outward = Matrix4x4.CreateRotationX(-tilt) * Matrix4x4.CreateRotationY(a);
            float mid = (bottom + top) / 2f;
            // The centre of the fold, halfway up the skirt at the mean radius. The 0.72 must equal
            // the squash in Pelvis, or the folds leave the cloth at front and back.
            var at = new Vector3(MathF.Sin(a) * mid, y + height / 2f, MathF.Cos(a) * mid * 0.72f);
            b.AddBox(new Vector3(0.012f, height * 0.98f, 0.012f), color, outward * Matrix4x4.CreateTranslation(at));
        }
    }

    /// <summary>
    /// Left and right arms and legs use the same mesh unmirrored, so the limb methods keep their
    /// shapes centred on x 0; anything set to one side would appear on the same side of both limbs.
    /// The ball at the top rounds the shoulder, and LowerArm adds the one that covers the elbow.
    /// </summary>
    private static void UpperArm(MeshBuilder b, UniformStyle u)
    {
        Ellipsoid(b, new Vector3(0f, -0.01f, 0f), new Vector3(0.05f, 0.055f, 0.05f), u.Sleeves, 7, 5);
        b.AddCylinder(0.042f, 0.048f, BodyShape.UpperArm, u.Sleeves, Matrix4x4.CreateTranslation(0f, -BodyShape.UpperArm, 0f), 7);
    }

    /// <summary>
    /// Draws from the elbow at the origin down to the hand. CharacterFactory places its "HandL" and
    /// "HandR" points 0.05 below the wrist, inside this palm, so moving the hand means moving them
    /// too.
    /// </summary>
    private static void LowerArm(MeshBuilder b, UniformStyle u, Color skin)
    {
        // Sleeves in the shirt's colour under a different jacket colour mean bare forearms. White
        // sleeves and shirt with a navy jacket are short; navy sleeves are long, and so are
        // sleeves on a top of a single colour.
        bool shortSleeve = u.Sleeves == u.Shirt && u.Jacket != u.Shirt;
        // A long sleeve stops 0.02 above the wrist.
        float sleeve = shortSleeve ? 0f : BodyShape.LowerArm - 0.02f;
        Ellipsoid(b, Vector3.Zero, new Vector3(0.042f, 0.042f, 0.042f), shortSleeve ? skin : u.Sleeves, 5, 3);
        if (sleeve > 0f)
        {
            b.AddCylinder(0.038f, 0.042f, sleeve, u.Sleeves, Matrix4x4.CreateTranslation(0f, -sleeve, 0f), 7);
            // The cuff begins 0.005 inside the sleeve's end, so no gap shows between them.
            b.AddCylinder(0.04f, 0.04f, 0.02f, u.Shirt == u.Jacket ? u.Trim : u.Shirt, Matrix4x4.CreateTranslation(0f, -sleeve - 0.015f, 0f), 7);
        }
        // Fills what the sleeve leaves bare: the whole forearm when sleeve is 0, otherwise the
        // last 0.02 above the wrist.
        b.AddCylinder(0.03f, 0.036f, BodyShape.LowerArm - sleeve, skin, Matrix4x4.CreateTranslation(0f, -BodyShape.LowerArm, 0f), 6);
        // A mitten hand with its thumb forward.
        Ellipsoid(b, new Vector3(0f, -BodyShape.LowerArm - 0.045f, 0.004f), new Vector3(0.03f, 0.055f, 0.038f), skin, 7, 5);
        Ellipsoid(b, new Vector3(0f, -BodyShape.LowerArm - 0.03f, 0.036f), new Vector3(0.014f, 0.026f, 0.014f), skin, 4, 3);
    }

    /// <summary>
    /// Trousers or bare skin from the hip to the knee. The cylinder runs 0.03 or 0.04 past the
    /// joint into the hips, and the ball at the lower end covers the knee when it bends, since
    /// LowerLeg adds none.
    /// </summary>
    private static void UpperLeg(MeshBuilder b, UniformStyle u, Color skin)
    {
        float len = BodyShape.UpperLeg;
        if (u.Legs == LegWear.Trousers)
        {
            b.AddCylinder(0.06f, 0.074f, len + 0.04f, u.Bottom, Matrix4x4.CreateTranslation(0f, -len, 0f), 8);
            Ellipsoid(b, new Vector3(0f, -len, 0f), new Vector3(0.06f, 0.05f, 0.06f), u.Bottom, 6, 4);
        }
        else
        {
            b.AddCylinder(0.052f, 0.066f, len + 0.03f, skin, Matrix4x4.CreateTranslation(0f, -len, 0f), 8);
            Ellipsoid(b, new Vector3(0f, -len, 0.004f), new Vector3(0.053f, 0.05f, 0.055f), skin, 6, 4);
        }
    }

    private static void LowerLeg(MeshBuilder b, UniformStyle u, Color skin)
    {
        float len = BodyShape.LowerLeg;
        if (u.Legs == LegWear.Trousers)
        {
            b.AddCylinder(0.056f, 0.06f, len, u.Bottom, Matrix4x4.CreateTranslation(0f, -len, 0f), 8);
        }
        else
        {
            // Short socks under a long skirt, knee socks otherwise. The skin above takes len -
            // sock, so BodyShape.LowerLeg has to stay greater than 0.26.
            float sock = u.Legs == LegWear.LongSkirt ? 0.08f : 0.26f;
            b.AddCylinder(0.038f, 0.052f, len - sock, skin, Matrix4x4.CreateTranslation(0f, -len + sock, 0f), 8);
            b.AddCylinder(0.042f, 0.05f, sock, u.Socks, Matrix4x4.CreateTranslation(0f, -len, 0f), 8);
            // A flat rim over the step where the sock is wider than the leg.
            Ellipsoid(b, new Vector3(0f, -len + sock - 0.01f, 0f), new Vector3(0.051f, 0.015f, 0.051f), u.Socks, 6, 3);
        }
        // Shoe: sole at the ground, toe forward.
        float y = -len - BodyShape.Sole / 2f;
        // The shoe box fills the height from the ankle at -len to the ground at -len - Sole, which
        // keeps the feet at the root's origin only while BodyShape's joint heights agree.
        b.AddBox(new Vector3(0.09f, BodyShape.Sole, 0.17f), u.Shoes, Matrix4x4.CreateTranslation(0f, y, 0.02f));
        Ellipsoid(b, new Vector3(0f, y - 0.005f, 0.1f), new Vector3(0.045f, 0.035f, 0.05f), u.Shoes, 6, 4);
        // Raised by half its own thickness, so its underside is level with the shoe's; being 0.004
        // wider, it shows as a darker edge.
        b.AddBox(new Vector3(0.094f, 0.014f, 0.2f), u.Shoes.Scaled(0.6f), Matrix4x4.CreateTranslation(0f, -len - BodyShape.Sole + 0.007f, 0.035f));
    }

    /// <summary>
    /// Scales a unit sphere to the radii and then moves it. In the other order the centre would be
    /// scaled as well and the shape would end up near the origin.
    /// </summary>
    private static void Ellipsoid(MeshBuilder b, Vector3 center, Vector3 radii, Color color, int slices, int stacks) =>
        b.AddSphere(1f, color, Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center), slices, stacks);

    /// <summary>
    /// A two-sided cap of an ellipsoid reaching down from the crown: to a polar angle of front
    /// degrees over the face, side over the ears and back at the nape; flare widens the lower rim.
    /// </summary>
    private static void Shell(MeshBuilder b, Vector3 center, Vector3 radii, Color color, float front, float side, float back, float flare)
    {
        // The builder decides both counts, so a far build may return fewer. If 14 and 5 come back
        // unchanged, the cap has 15 * 6 = 90 vertices and 14 * 5 * 2 = 140 triangles on each side.
        int slices = b.Segments(14, 8);
        int rows = b.Segments(5, 3);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        // Runs to slices inclusive: the last column repeats the first at a full turn, so the index
        // loop can always use j + 1 without wrapping round.
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2f * MathF.PI * j / slices;
            float w = (1f - MathF.Cos(theta)) / 2f; // 0 at the face, 1 at the back
            // Blends front to side over the first half of w and side to back over the second.
            // Short hair at theta 60 degrees has w 0.25, halfway from 64 to 88, so it reaches 76
            // degrees.
            float reach = (w < 0.5f ? Mathf.Lerp(front, side, w * 2f) : Mathf.Lerp(side, back, w * 2f - 1f)) * Mathf.Deg2Rad;
            for (int i = 0; i <= rows; i++)
            {
                float phi = reach * i / rows;
                // The flare starts at 1.3 radians, about 74 degrees from the crown, and grows
                // evenly below it. A side reach of 122 degrees is 2.13 radians, so a flare of 0.16
                // gives 1 + 0.16 * 0.83 / 0.9, about 1.15.
                float grow = 1f + flare * MathF.Max(0f, phi - 1.3f) / 0.9f;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                // Grow applies to x and z only, so the flare widens the rim without lowering it.
                vertices.Add(center + dir * radii * new Vector3(grow, 1f, grow));
                // An ellipsoid's normal is the position divided by the squared radii, which for
                // dir * radii comes to dir / radii. The flare is not counted, so a flared rim is
                // shaded as if it were straight.
                normals.Add(Vector3.Normalize(dir / radii));
            }
        }
        var indices = new List<int>();
        int stride = rows + 1;
        for (int j = 0; j < slices; j++)
        {
            for (int i = 0; i < rows; i++)
            {
                // Point a is in this column, bb one row below it, and d and c are the same two in
                // the next column. With 5 rows and j and i both 0 they are 0, 1, 6 and 7. In the
                // top row a and d both lie on the crown, so the second triangle there has no area.
                int a = j * stride + i, bb = a + 1, c = a + stride + 1, d = a + stride;
                indices.AddRange([a, bb, c, a, c, d]);
            }
        }
        // (a, down, down-and-round) winds outwards: Cross(-Y, +X) is +Z at the face.
        var outside = new Mesh([.. vertices], [.. normals], Colors(vertices.Count, color), [.. indices]);
        b.AddMesh(outside, Matrix4x4.Identity, Color.White);
        // Changes the list in place, so it must come after the outside mesh, which was given its
        // own copy of the indices.
        Flip(indices);
        var inward = new Vector3[normals.Count];
        for (int i = 0; i < inward.Length; i++)
        {
            inward[i] = -normals[i];
        }
        // The inner side needs both the reversed winding and the negated normals to face and be
        // lit from within; the darker colour sets it apart under the rim.
        b.AddMesh(new Mesh([.. vertices], inward, Colors(vertices.Count, color.Scaled(0.6f)), [.. indices]), Matrix4x4.Identity, Color.White);
    }

    private static Color[] Colors(int count, Color color)
    {
        var colors = new Color[count];
        Array.Fill(colors, color);
        return colors;
    }

    /// <summary>
    /// Expects whole triangles, a count that is a multiple of 3. Swapping the last two corners
    /// turns (0, 1, 7) into (0, 7, 1), which faces the other way.
    /// </summary>
    private static void Flip(List<int> indices)
    {
        for (int i = 0; i < indices.Count; i += 3)
        {
            (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
    }

    /// <summary>
    /// Compared by value, so two looks that agree on these fields find the same mesh. Part holds
    /// the left limb for both sides.
    /// </summary>
    private readonly record struct Key(HumanoidPart Part, int Clothes, Color Skin, Color Hair, HairStyle Style, MaskStyle Mask);

    /// <summary>
    /// Keeps the Style numbers apart, since a hair style and a mask style can share the same
    /// integer.
    /// </summary>
    private enum ItemKind { Face, Hair, Mask }

    /// <summary>
    /// Style holds a HairStyle or MaskStyle as an integer, as Kind says. A face uses 0 there, and a
    /// mask leaves Color at its default because its colours are fixed in Mask.
    /// </summary>
    private readonly record struct ItemKey(ItemKind Kind, int Style, Color Color);

    /// <summary>The meshes of one worn item: near, far and shadow.</summary>
    public readonly record struct ItemMeshes(Mesh Near, Mesh Far, Mesh Shadow);
}
