/*
 * Registers a template for the held look of each kind in a colour table. RegisterHeld walks the
 * table and gives Register one builder per row; a builder makes a root on the vehicle-parts layer
 * with a single tinted block under it, so a new kind needs only a new row.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;

namespace Sample;

public static partial class TrackItemTemplates
{
    public const string HoldingPath = "TrackItems/Holding/";

    /// <summary>The held look of each sample item kind ("Hold_" + kind): a small tinted block the driver holds.</summary>
    private static readonly (string kind, Color color)[] HeldKinds =
    [
        ("Banana", new(1f, 0.9f, 0.1f)), ("BattleElephant", new(0.55f, 0.55f, 0.6f)), ("Bicycle", new(0.2f, 0.7f, 0.3f)),
        ("BowlingBall", new(0.15f, 0.15f, 0.2f)), ("BreadKnife", new(0.85f, 0.85f, 0.9f)), ("ChickenCoop", new(0.8f, 0.55f, 0.3f)),
        ("Coin", new(1f, 0.8f, 0.1f)), ("CricketBat", new(0.75f, 0.55f, 0.3f)), ("Cube", new(0.4f, 0.8f, 1f)),
        ("Flash", new(1f, 1f, 0.85f)), ("HealBox", new(0.4f, 1f, 0.45f)), ("IceCube", new(0.6f, 0.9f, 1f)),
        ("NanoSuit", new(0.5f, 0.3f, 0.8f)), ("Nitro", new(0.35f, 0.6f, 1f)), ("NitroCharger", new(0.3f, 0.9f, 1f)),
        ("OilDrum", new(0.2f, 0.45f, 0.8f)), ("PepperRocket", new(0.9f, 0.2f, 0.1f)), ("Portal", new(0.6f, 0.2f, 0.9f)),
        ("RubberDuck", new(1f, 0.85f, 0.2f)), ("SharkMissile", new(0.35f, 0.45f, 0.6f)), ("Shield", new(0.45f, 0.8f, 1f)),
        ("TeamNitro", new(0.3f, 0.5f, 1f)), ("Thunderbolt", new(1f, 0.95f, 0.3f)),
    ];

    private static void RegisterHeld()
    {
        foreach (var (kind, color) in HeldKinds)
        {
            // Both locals belong to one pass of the loop, so each builder keeps its own name and
            // tint: the Banana row gives "Hold_Banana" and a yellow block, whatever rows follow.
            string name = "Hold_" + kind;
            var tint = color;
            Register(HoldingPath, name, () =>
            {
                var root = new SceneObject(name) { Layer = Var.LAYER_VEHICLE_PARTS };
                // The offset sits on the child, so the root can be attached without allowing for
                // it.
                var block = Child(root, "Item", new Vector3(0f, 0.9f, 0.35f));
                Draw(block, Mesh.Box(new Vector3(0.3f, 0.3f, 0.3f)), tint);
                return root;
            });
        }
    }
}
