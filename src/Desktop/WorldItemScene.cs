/*
 * Sets up a playable scene in two steps. Build prepares the user data and the request sender, then
 * adds the component; OnStart makes the ground, world, cubes, camera and HUD and starts BuildCars
 * without waiting for it. BuildCars fills in _me once my car is ready, and until then OnFrame
 * returns at once. From then on OnFrame passes the keys to the car and the item button.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.World;
using Game.Race.Actors;
using Sample;

namespace Desktop;

/// <summary>
/// The lobby world's item game on a flat square: my car (Up drives, Left and Right steer, Space uses the item, 1 to 3
/// give the missile, the trap or the boost), two
/// parked member cars ahead, the three item cubes and the item HUD (button and reticle). Nothing is sent: the peer
/// events of my car are only logged.
/// </summary>
public sealed class WorldItemScene : Component
{
    private ActorWorld? _me;
    private WorldHudItemButton? _button;
    private WorldHudAim? _aim;
    private Camera? _camera;
    private bool _building;

    public static void Build()
    {
        // The same number that BuildCars gives my car, so the account and the car agree; the
        // parked cars get 2001 and 2002.
        UserData.Instance.AccountSN = DriveScene.PlayerNo;
        UserData.Instance.NickName = "Player";
        // Set before the component exists, so requests made while the scene starts are logged too.
        // Returning true reports each one as sent.
        ClientRequest.Sender.Set((p, _) =>
        {
            Log.Info($"[WorldItemScene] would send {p.GetType().Name}");
            return true;
        });
        new SceneObject("WorldItemScene").AddComponent<WorldItemScene>();
    }

    public override void OnStart()
    {
        var ground = new SceneObject("Road") { Layer = Game.Core.Var.LAYER_TRACK_ROAD };
        // Collider and visible mesh are set separately; keep both at 400 x 400 so the car drives
        // on what is seen.
        ground.AddComponent<MeshCollider>().Mesh = Mesh.Plane(400f, 400f);
        var look = ground.AddComponent<MeshRenderer>();
        look.Mesh = Mesh.Plane(400f, 400f);
        look.SharedMaterial = new Material(new Color(0.35f, 0.5f, 0.35f), "Road");
        var world = new SceneObject("LobbyWorld").AddComponent<LobbyWorld>();
        LobbyWorldManager.Instance!.World = world;
        WorldSyncPosition.Preload();
        WorldItemManager.Instance.Initialize(world.Transform).Forget();
        WorldItemTemplates.PlaceCubes(world.Transform);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.ClearColor = new Color(0.53f, 0.71f, 0.9f);
        _camera = cam;
        var follow = cam.SceneObject.AddComponent<FollowCamera>();
        var canvas = UiFactory.CreateCanvas("HUD", 10);
        var hud = WorldItemHudTemplate.Build(canvas.Transform);
        (_button, _aim) = (hud.Button, hud.Aim);
        // Reads the field at each call, so a later change of _camera is picked up.
        _aim.CameraSource = () => _camera;
        // Comes last because BuildCars uses _aim and _button without a null check.
        BuildCars(world, follow).Forget();
    }

    private async Task BuildCars(LobbyWorld world, FollowCamera follow)
    {
        _building = true;
        var me = await Factory.CreateWorldUser<ActorWorld>(Member(DriveScene.PlayerNo, "Player"));
        if (me is null) return;
        world.AddActor(me);
        me.EnterActionState(ActorWorld.ExState.Normal);
        // The car is placed before the camera snaps to it, so the view starts at the right spot.
        Place(me, new Vector3(0f, 0.6f, 0f));
        follow.Target = me.Transform;
        follow.SnapToTarget();
        _aim!.Initialize(me);
        _button!.RegistCallback();
        _me = me;
        for (int i = 0; i < 2; i++)
        {
            var bot = await Factory.CreateWorldUser<ActorWorld>(Member(2001 + i, "Bot" + (i + 1)));
            // A car that can't be made is skipped and the other is still tried. They stand at (-4,
            // 28) and (5, 38) in x and z.
            if (bot is null) continue;
            world.AddActor(bot);
            bot.EnterActionState(ActorWorld.ExState.Normal);
            Place(bot, new Vector3(i == 0 ? -4f : 5f, 0.6f, 28f + 10f * i));
        }

        _building = false;
    }

    private static Game.Protocol.Data.BattleUserInfo Member(long no, string name)
    {
        var info = DriveScene.Participant();
        info.No = no;
        info.NickName = name;
        return info;
    }

    private static void Place(ActorWorld car, Vector3 at)
    {
        // Sets the transform and the physics body together, so that neither still holds the old
        // place.
        car.Transform.Position = at;
        car.RigidBody.Position = at;
    }

    public override void OnFrame()
    {
        if (_me is null || _building && _me is null) return;
        // Held keys are passed on every frame, pressed or not, so letting go reaches the car as
        // false.
        _me.SetActorState(ActorState.THROTTLE_ON, Input.GetKey(Key.Up), 0);
        _me.OnPressedDown(Input.GetKey(Key.Down));
        _me.OnPressedLeft(Input.GetKey(Key.Left), ButtonSourcesType.DirectionPad);
        _me.OnPressedRight(Input.GetKey(Key.Right), ButtonSourcesType.DirectionPad);
        if (Input.GetKeyDown(Key.Space)) _button?.OnClickButton();
        // 1, 2, 3 put the missile, the banana trap or the boost into an empty slot (as a cube would).
        for (int i = 0; i < WorldItemSystem.WORLD_ITEM_SN.Length; i++)
            if (Input.GetKeyDown(Key.Digit1 + i) && !_me.ItemSystem.HasItem()) _me.ItemSystem.AddWorldItem(WorldItemSystem.WORLD_ITEM_SN[i]);
        // Not reached until my car exists, because of the early return above.
        DynamicCulling.Cull(_camera);
    }
}
