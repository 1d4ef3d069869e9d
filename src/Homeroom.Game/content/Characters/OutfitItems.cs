namespace Homeroom.Game.Content.Characters;

/// <summary>
/// Dresses a player model in the items of <see cref="OutfitCatalog"/>: the body keeps only its bare head, and
/// every set of clothes, hair style and mask becomes an item object under the model with its pieces on the
/// rig's parts. Item 0 of each list is worn at first. The pieces share the body's material, so the renderer
/// merges whatever is worn with the body into the same batches.
/// </summary>
public static class OutfitItems
{
    public static void Build(Scene scene, GameObject model, List<GameObject> clothes, List<GameObject> hairs, List<GameObject> masks)
    {
        var appearance = model.GetComponent<CharacterAppearance>() ?? throw new ArgumentException("not a character model", nameof(model));
        var rig = model.GetComponent<HumanoidRig>()!;
        var look = appearance.Look;
        var head = appearance.GetRenderer(HumanoidPart.Head)!;
        var material = head.material;
        for (int i = 0; i < HumanoidRig.PartCount; i++)
        {
            if (appearance.GetRenderer((HumanoidPart)i) is { } body)
            {
                body.mesh = null;
                body.farMesh = null;
                body.shadowMesh = null;
            }
        }
        var face = CharacterMeshes.FaceFor(look.Skin);
        head.mesh = face.Near;
        head.farMesh = face.Far;
        head.shadowMesh = face.Shadow;

        var pieces = new List<MeshRenderer>();
        for (int c = 0; c < OutfitCatalog.Clothes.Count; c++)
        {
            var worn = look with { Clothes = OutfitCatalog.Clothes[c] };
            var item = new GameObject(scene, $"Clothes {c}", model.transform);
            pieces.Clear();
            for (int p = 0; p < HumanoidRig.PartCount; p++)
            {
                var part = (HumanoidPart)p;
                if (part != HumanoidPart.Head)
                {
                    pieces.Add(Piece(scene, rig[part]!, item.name, material,
                        new(CharacterMeshes.For(part, worn), CharacterMeshes.FarFor(part, worn), CharacterMeshes.ShadowFor(part, worn))));
                }
            }
            clothes.Add(Finish(item, pieces, c));
        }
        var headPart = rig[HumanoidPart.Head]!;
        for (int h = 0; h < OutfitCatalog.Hairs.Count; h++)
        {
            var hair = OutfitCatalog.Hairs[h];
            var item = new GameObject(scene, $"Hair {h}", model.transform);
            pieces.Clear();
            pieces.Add(Piece(scene, headPart, item.name, material, CharacterMeshes.HairFor(hair.Style, hair.Color)));
            hairs.Add(Finish(item, pieces, h));
        }
        for (int m = 0; m < OutfitCatalog.Masks.Count; m++)
        {
            var item = new GameObject(scene, $"Mask {m}", model.transform);
            pieces.Clear();
            if (CharacterMeshes.MaskFor(OutfitCatalog.Masks[m]) is { } meshes)
            {
                pieces.Add(Piece(scene, headPart, item.name, material, meshes));
            }
            masks.Add(Finish(item, pieces, m));
        }
    }

    private static MeshRenderer Piece(Scene scene, Transform part, string item, Material material, CharacterMeshes.ItemMeshes meshes)
    {
        var renderer = new GameObject(scene, item, part).AddComponent<MeshRenderer>();
        renderer.material = material;
        renderer.mesh = meshes.Near;
        renderer.farMesh = meshes.Far;
        renderer.shadowMesh = meshes.Shadow;
        return renderer;
    }

    private static GameObject Finish(GameObject item, List<MeshRenderer> pieces, int index)
    {
        item.AddComponent<OutfitItem>().SetPieces([.. pieces], startHidden: index != 0);
        return item;
    }
}
