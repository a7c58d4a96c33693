using Engine;
using Game.Race.Actors;
using Game.Race.Presentation;

namespace Game.Race.Dev;

/// <summary>
/// A developer scene's rig check of a driver on a bike: when created it takes the character's animation controller;
/// <see cref="InitObjects"/> seats the character on the bike's seat point and binds its hands to the bike's hand points
/// through the character's rig controller, then builds the rig. Problems are logged and end the set-up. The scene
/// calls <see cref="InitObjects"/> when it starts.
/// </summary>
public sealed class BikeRigTestScene : Component
{
    public const string ACTOR_POSE_NAME = "@ActorPose";
    public const string NAME_LEFT_HAND_POS = "LeftHandPos", NAME_RIGHT_HAND_POS = "RightHandPos";
    public const string NoRigController = "Not found ActorRigController.";
    public const string NoLeftHand = "Not found LeftHand object.";
    public const string NoRightHand = "Not found RightHand object.";

    public SceneObject? bikeObject;
    public SceneObject? characterObject;
    public ActorRigController? rigController;
    public SceneObject? originalModel;
    public SceneObject? actorPose;
    public Transform? hip, leftFoot, rightFoot, leftFootHint, rightFootHint, leftHandHint, rightHandHint;

    private Transform? _vehicleBody;
    private float _rigAllWeight = 1f;
    private Animator? _animator;

    /// <summary>The character's animation controller, taken when the behaviour was created.</summary>
    public Animator? Animator => _animator;

    /// <summary>The bike's body the character sits on, once <see cref="InitObjects"/> found it.</summary>
    public Transform? VehicleBody => _vehicleBody;

    public override void OnCreate() => _animator = characterObject?.GetComponentInChildren<Animator>(true);

    public override void OnStart() => InitObjects();

    /// <summary>Seats the character and binds its hands (with both objects present); false when a piece is missing (logged).</summary>
    public bool InitObjects()
    {
        if (bikeObject is null || characterObject is null) return false;
        _vehicleBody = bikeObject.Transform.FindDescendant(Factory.NAME_VEHICLE_BODY);
        if (_vehicleBody is null) return false;
        if (_vehicleBody.FindDescendant(Factory.NAME_SHEET_POS) is { } seat)
        {
            characterObject.Transform.SetParent(seat, keepWorld: false);
            characterObject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }

        rigController = characterObject.GetComponentInChildren<ActorRigController>(true);
        if (rigController is null)
        {
            Engine.Log.Error(NoRigController, this);
            return false;
        }

        rigController.InitRigBuilder();
        var left = _vehicleBody.FindDescendant(NAME_LEFT_HAND_POS);
        if (left is null)
        {
            Engine.Log.Error(NoLeftHand, this);
            return false;
        }

        var right = _vehicleBody.FindDescendant(NAME_RIGHT_HAND_POS);
        if (right is null)
        {
            Engine.Log.Error(NoRightHand, this);
            return false;
        }

        rigController.SetHandIKTarget(left, right);
        rigController.RigBuild();
        return true;
    }

    public float RigWeight() => _rigAllWeight;

    public object? GetPoseAttr() => null;

    public void SetIKTransform() { }
}
