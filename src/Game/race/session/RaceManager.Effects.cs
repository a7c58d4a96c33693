using Engine;
using Game.Core;
using Game.Race.Presentation;

namespace Game.Race.Session;

public sealed partial class RaceManager
{
    private VehicleFXContainer? _vehicleFX;

    /// <summary>The race effect rows of this race, read from the loaded table at first use.</summary>
    public VehicleFXContainer VehicleFX
    {
        get
        {
            if (_vehicleFX is null)
            {
                _vehicleFX = new VehicleFXContainer();
                _vehicleFX.Initialize();
            }

            return _vehicleFX;
        }
    }

    /// <summary>
    /// Switches every level-of-detail group of the scene, inactive ones included, on or off; the groups on the
    /// vehicle layers (vehicle, body, parts) keep their state.
    /// </summary>
    public static void SetEnabledLODGroups(bool isEnabled)
    {
        foreach (var group in SceneObject.FindObjectsOfType<LodGroup>(true))
        {
            int layer = group.SceneObject.Layer;
            if (layer == Var.LAYER_VEHICLE || layer == Var.LAYER_VEHICLE_BODY || layer == Var.LAYER_VEHICLE_PARTS) continue;
            group.Enabled = isEnabled;
        }
    }

    /// <summary>Switches the emission of every particle system of the scene and every visual effect, inactive ones included, on or off.</summary>
    public static void SetEnabledParticles(bool isEnabled)
    {
        foreach (var particles in SceneObject.FindObjectsOfType<ParticleSystem>(true)) particles.EmissionEnabled = isEnabled;
        foreach (var effect in SceneObject.FindObjectsOfType<VisualEffect>(true)) effect.Enabled = isEnabled;
    }
}
