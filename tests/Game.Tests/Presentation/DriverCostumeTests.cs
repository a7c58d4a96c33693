/*
 * Dresses a built driver figure with costume parts and checks what is left on its bones
 * afterwards. Dressable puts the part templates and data table rows in place, so it has to run
 * before Load, which asks the controller for parts by serial number. The tests then compare the
 * controller's part list with the scene objects, because a piece can be moved from its part onto a
 * bone of the figure.
 */
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using Game.Tests.Actors;

namespace Game.Tests.Presentation;

[Collection(EngineCollection.Name)]
public class DriverCostumeTests
{
    /// <summary>Registers a part template: one piece on "Bip001 Spine1" (or the head for hair), with its binding.</summary>
    private static void Part(CostumeType type, string prefab, string bone)
    {
        // The key is folder, costume type and prefab name, so a table row finds its template only
        // if its type and prefab match the ones registered here.
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(DriverCostumeCtrl.CostumeFolder, type.ToString(), prefab), () =>
        {
            var root = new SceneObject(prefab);
            var piece = new SceneObject(prefab + "_Piece");
            piece.Transform.SetParent(root.Transform, false);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(0.1f);
            r.SharedMaterial = new Material(Color.White, prefab);
            var binding = root.AddComponent<CostumePartBinding>();
            binding.RootBoneName = "Bip001";
            binding.Pieces.Add((piece, bone));
            return root;
        });
    }

    private static DriverCostumeCtrl Dressable(ActorFixture fx)
    {
        var figure = Sample.DriverFigure.Build("Driver_Costume");
        var costume = figure.AddComponent<DriverCostumeCtrl>();
        costume.Initialize(null, isLobbyDriver: true);
        Part(CostumeType.Top, "Costume_Ava_Top", "Bip001 Spine1");
        Part(CostumeType.Glasses, "Costume_Ava_Glasses", "Bip001 Head");
        Part(CostumeType.Hair, "Costume_Ava_Hair", "Bip001 Spine1");
        var rows = new Game.DataTables.DriverCostumeDataTable_List();
        // Serials 3103 and 3108 share type and prefab, so after a swap only the serial number
        // tells the new top's row from the old one.
        foreach (var (serial, type, prefab) in new[] { (3103, CostumeType.Top, "Costume_Ava_Top"), (3108, CostumeType.Top, "Costume_Ava_Top"), (3106, CostumeType.Glasses, "Costume_Ava_Glasses"), (3102, CostumeType.Hair, "Costume_Ava_Hair") })
            rows.Add(serial, new Game.DataTables.DriverCostumeDataTable { SerialNo = serial, CostumeType = type, Prefab = prefab });
        Game.DataTables.DataTableManager.Instance.AddDataTable(Game.DataTables.DriverCostumeDataTable_List.NAME, rows);
        return costume;
    }

    private static void Load(ActorFixture fx, DriverCostumeCtrl c, params int[] serials) =>
        Assert.True(fx.Runtime.RunUntilComplete(c.InitCostume(serials)));

    [Fact]
    public void A_second_top_replaces_the_first()
    {
        using var fx = new ActorFixture();
        var c = Dressable(fx);
        Load(fx, c, 3103);
        // Single also proves that exactly one part was added.
        var first = c.Parts.Single().Part;
        var piece = first.GetComponent<CostumePartBinding>()!.Pieces[0].Piece;
        Assert.Equal("Bip001 Spine1", piece.Transform.Parent!.SceneObject.Name);
        Load(fx, c, 3108);
        // One frame runs before the existence checks, so a removal that only completes during the
        // step still counts.
        fx.Runtime.Step(0.016f);
        Assert.Equal(3108, Assert.Single(c.Parts, p => p.Row.CostumeType == CostumeType.Top).Row.SerialNo);
        Assert.False(EngineObject.Exists(first));
        Assert.False(EngineObject.Exists(piece)); // the re-bound piece under the figure's bone goes with its part
    }

    [Fact]
    public void Taking_every_part_off_leaves_no_piece_on_the_figures_bones()
    {
        using var fx = new ActorFixture();
        var c = Dressable(fx);
        Load(fx, c, 3103);
        // The piece has to be fetched before RemoveAll, since the part list is empty afterwards.
        var piece = c.Parts.Single().Part.GetComponent<CostumePartBinding>()!.Pieces[0].Piece;
        c.RemoveAll();
        fx.Runtime.Step(0.016f);
        Assert.Empty(c.Parts);
        Assert.False(EngineObject.Exists(piece));
    }

    [Fact]
    public void Glasses_come_off_with_serial_zero_and_hair_keeps_its_bones()
    {
        using var fx = new ActorFixture();
        var c = Dressable(fx);
        Load(fx, c, 3106, 3102);
        Assert.Equal(2, c.Parts.Count);
        var hair = c.Parts.Single(p => p.Row.CostumeType == CostumeType.Hair).Part;
        // Hair was registered with "Bip001 Spine1" as its piece's bone, yet the whole part hangs
        // on the head and the piece stays under its own root.
        Assert.Equal("Bip001 Head", hair.Transform.Parent!.SceneObject.Name);
        var hairPiece = hair.GetComponent<CostumePartBinding>()!.Pieces[0].Piece;
        Assert.Same(hair.Transform, hairPiece.Transform.Parent); // not re-bound
        // None of the table rows has serial 0; for a costume type it means wearing nothing, and
        // the hair must survive it.
        c.ApplyCostume(CostumeType.Glasses, 0);
        Assert.DoesNotContain(c.Parts, p => p.Row.CostumeType == CostumeType.Glasses);
        c.ApplyCostume(CostumeType.Glasses, 0); // nothing worn: nothing happens
        Assert.Single(c.Parts);
    }
}
