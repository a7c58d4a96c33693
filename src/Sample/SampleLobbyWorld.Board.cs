/*
 * Builds the time-attack board, the tutorial markers and the top-view picture that Build hangs
 * under the World area. Markers take their place from Areas, and the picture is painted from
 * RoadRects and Areas, so moving a road or zone there moves it here too. The LobbyWorld component
 * must exist before the board is built, since the board adds a keep-out box to its camera list.
 * Board entries and tutorial steps are returned inactive, and Build stores them on the world.
 */
using System.Numerics;
using Engine;
using Game.Lobby.World;
using Game.Race.Hud;
using Game.App;
using Game.UI;

namespace Sample;

// The time-attack board, the tutorial steps and the top-view picture of the world.
public static partial class SampleLobbyWorld
{
    /// <summary>
    /// Side of the square picture. With Size it fixes the scale at 256 / 200 = 1.28 pixels per
    /// unit, which both Fill and the sprite use.
    /// </summary>
    public const int MinimapPixels = 256;

    /// <summary>The tutorial steps by career race count: first the item team race, then the garage, then the driver.</summary>
    public static readonly (WorldArea.AreaType Target, Vector3 Spawn, float Yaw)[] TutorialSteps =
    [
        (WorldArea.AreaType.ItemTeam, new Vector3(10f, 0.3f, -30f), 90f),
        (WorldArea.AreaType.Garage, new Vector3(-10f, 0.3f, 30f), -90f),
        (WorldArea.AreaType.Avatar, new Vector3(-10f, 0.3f, -30f), -90f),
    ];

    /// <summary>
    /// The board on two posts beside the plaza; its four entries (0 the in-progress sign, 1 to 3 the rankers) are
    /// panels on the board's face, shown one at a time by the world.
    /// </summary>
    private static Ranking[] BuildBoard(Transform parent, LobbyWorld world)
    {
        var board = Node("TimeAttackBoard", parent, BoardPosition, 180f);
        var frame = new Color(0.2f, 0.22f, 0.28f);
        Box("PostL", board, new Vector3(-4.5f, 2.5f, 0f), new Vector3(0.4f, 5f, 0.4f), frame, Game.Core.Var.LAYER_TRACK_FENCE);
        Box("PostR", board, new Vector3(4.5f, 2.5f, 0f), new Vector3(0.4f, 5f, 0.4f), frame, Game.Core.Var.LAYER_TRACK_FENCE);
        // Only the posts are solid. The panel has no collider and starts 2.6 above the ground (4.2
        // - 1.6), so a car can pass between the posts.
        Box("Panel", board, new Vector3(0f, 4.2f, 0f), new Vector3(9.4f, 3.2f, 0.3f), new Color(0.08f, 0.1f, 0.16f));
        Box("Stripe", board, new Vector3(0f, 5.95f, 0f), new Vector3(9.4f, 0.35f, 0.32f), new Color(0.95f, 0.65f, 0.15f));
        // The box reaches past the posts and up to 6.5, over the stripe's top at 6.125, so it
        // covers the whole board.
        world._camCollider.Add(KeepOut(board, new Vector3(0f, 3f, 0f), new Vector3(11f, 7f, 2f)));
        // The panel is 0.3 thick, so its surface is at -0.15; the anchor sits 0.05 in front of it.
        var anchor = Node("FaceAnchor", board, new Vector3(0f, 4.2f, -0.2f));

        var canvas = UiFactory.CreateCanvas("BoardCanvas", -20);
        canvas.Transform.SetParent(board, keepWorld: false);
        var face = UiFactory.CreateRect("BoardFace", canvas.Transform, new Vector2(320f, 110f));
        face.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(320f, 110f));
        var faceComponent = board.SceneObject.AddComponent<WorldBoardFace>();
        faceComponent.World = world;
        faceComponent.Anchor = anchor;
        faceComponent.Face = face;
        faceComponent.Canvas = canvas;

        var entries = new Ranking[4];
        for (int i = 0; i < entries.Length; i++)
        {
            var panel = UiFactory.CreateStretched("Entry" + i, face.Transform);
            var title = UiFactory.CreateLabel("Title", panel.Transform, string.Empty, 22f, TextAnchor.MiddleCenter, new Vector2(310f, 34f));
            title.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(310f, 34f));
            title.Color = new Color(0.95f, 0.7f, 0.2f);
            var name = UiFactory.CreateLabel("Name", panel.Transform, string.Empty, 30f, TextAnchor.MiddleCenter, new Vector2(310f, 50f));
            // The title takes 8 to 42 down from the top and the name 12 to 62 up from the bottom;
            // in a face 110 high that leaves a gap of 6 between them.
            name.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(310f, 50f));
            if (i == 0)
            {
                title.Text = Localization.Text("TimeAttack_Board_Title");
                name.Text = Localization.Text("TimeAttack_Board_InProgress");
            }
            panel.SceneObject.SetActive(false);
            // Entry 0 has a fixed heading and hands out no title label, so code that writes titles
            // must allow for null there.
            entries[i] = new Ranking { root = panel.SceneObject, playerName = name, title = i == 0 ? null : title };
        }
        return entries;
    }

    /// <summary>Three steps: a ring and a floating arrow at the target area, the car's start, and an empty coin group.</summary>
    private static LobbyWorld.TutoStep[] BuildTutorials(Transform parent)
    {
        var root = Node("Tutorials", parent, Vector3.Zero);
        var steps = new LobbyWorld.TutoStep[TutorialSteps.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            var (target, spawn, yaw) = TutorialSteps[i];
            // Step 0, for example, finds ItemTeam's zone at (62, 0, -40). A type missing from
            // Areas would give a default tuple, and so a marker at the world's middle, without an
            // exception.
            var zone = Array.Find(Areas, a => a.Type == target).Zone;
            var step = Node("TutoStep" + i, root, Vector3.Zero);
            var ring = new SceneObject("Ring");
            ring.Transform.SetParent(step, keepWorld: false);
            ring.Transform.LocalPosition = zone + new Vector3(0f, 0.05f, 0f);
            var r = ring.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Cylinder(6.5f, 0.06f, 40);
            r.SharedMaterial = new Material(new Color(1f, 0.95f, 0.3f, 0.55f), "TutoRing");
            var arrow = Node("Arrow", step, zone + new Vector3(0f, 6f, 0f));
            Box("Shaft", arrow, new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 0.5f), new Color(1f, 0.85f, 0.1f));
            // The eighth turn about y sets the square head cornerwise to its shaft.
            Box("Head", arrow, Vector3.Zero, new Vector3(1.4f, 0.8f, 1.4f), new Color(1f, 0.85f, 0.1f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
            var coins = Node("Coins", step, Vector3.Zero);
            steps[i] = new LobbyWorld.TutoStep
            {
                root = step.SceneObject, spawnPosition = Node("Spawn", step, spawn, yaw), coinRoot = coins.SceneObject,
                targetPosition = Node("Target", step, zone + new Vector3(0f, 2f, 0f)), objArrow = arrow.SceneObject,
            };
            step.SceneObject.SetActive(false);
        }
        return steps;
    }

    /// <summary>
    /// The world from above on a sprite laid flat under the ground ("MinimapSpriteRenderer"): grass, the painted roads
    /// and zones, the buildings and the fences. Its bounds are the world's 200 × 200; the minimap hides the object.
    /// </summary>
    public static SpriteRenderer BuildMinimapPicture(Transform parent)
    {
        var texture = MinimapTexture();
        var carrier = new SceneObject(Minimap.MINIMAP_SPRITE_RENDERER);
        carrier.Transform.SetParent(parent, keepWorld: false);
        carrier.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // The quarter turn about x lays the upright sprite flat and takes its up axis to +z,
        // matching the texture, whose rows also run towards +z.
        carrier.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // At 1.28 pixels per unit the 256 pixels span exactly the world's 200 units.
        var sprite = new Sprite(texture, name: "LobbyWorldMinimap") { PixelsPerUnit = MinimapPixels / Size };
        var renderer = carrier.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }

    /// <summary>The top-view picture: pixel (x, y) shows world (x, z) from the south-west corner.</summary>
    public static Texture MinimapTexture()
    {
        var texture = new Texture(MinimapPixels, MinimapPixels, "LobbyWorldMinimap");
        texture.Fill((Color32)Grass);
        foreach (var (centre, size, color) in RoadRects()) Fill(texture, centre, size, color);
        // Same offset and footprint as in BuildArea: a zone at x = -62 gets its building at -76,
        // from -83 to -69. Change both together.
        foreach (var (_, zone, _, color) in Areas) Fill(texture, zone + new Vector3(MathF.Sign(zone.X) * 14f, 0f, 0f), new Vector2(14f, 14f), color * 0.7f + new Color(0f, 0f, 0f, 0.3f));
        float half = Size / 2f;
        // The strips are centred one unit inside the edge, so their full width of 2 falls within
        // the picture.
        Fill(texture, new Vector3(0f, 0f, half - 1f), new Vector2(Size, 2f), FenceColor);
        Fill(texture, new Vector3(0f, 0f, -half + 1f), new Vector2(Size, 2f), FenceColor);
        Fill(texture, new Vector3(half - 1f, 0f, 0f), new Vector2(2f, Size), FenceColor);
        Fill(texture, new Vector3(-half + 1f, 0f, 0f), new Vector2(2f, Size), FenceColor);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Paints an axis-aligned ground rectangle over what is already there; size.Y runs along z and
    /// centre.Y is ignored.
    /// </summary>
    private static void Fill(Texture texture, Vector3 centre, Vector2 size, Color color)
    {
        float k = MinimapPixels / Size;
        // Edges round outwards so thin shapes keep at least their width: the north fence, z 98 to
        // 100, becomes 253.44 to 256 and fills rows 253 to 255. The upper bound is exclusive,
        // hence the clamp to 256, and a rectangle wholly outside collapses to an empty loop.
        int x0 = Math.Clamp((int)MathF.Floor((centre.X - size.X / 2f + Size / 2f) * k), 0, MinimapPixels);
        int x1 = Math.Clamp((int)MathF.Ceiling((centre.X + size.X / 2f + Size / 2f) * k), 0, MinimapPixels);
        int y0 = Math.Clamp((int)MathF.Floor((centre.Z - size.Y / 2f + Size / 2f) * k), 0, MinimapPixels);
        int y1 = Math.Clamp((int)MathF.Ceiling((centre.Z + size.Y / 2f + Size / 2f) * k), 0, MinimapPixels);
        // Callers pass scaled colours, so alpha is set to 1 here to keep the picture opaque.
        var c = (Color32)color.WithAlpha(1f);
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            texture.SetPixel(x, y, c);
    }
}
