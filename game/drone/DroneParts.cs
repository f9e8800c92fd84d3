using Hoverhawk.Platform;
using System.Diagnostics.CodeAnalysis;

namespace Hoverhawk.Game;

/// <summary>Names and checks of the parts a flight controller works with.</summary>
public static class DroneParts
{
    /// <summary>The child of the drone whose audio source is the engine sound.</summary>
    public const string SoundChild = "drone_sound";
    /// <summary>The scene object name of the player's drone (enemies look it up).</summary>
    public const string PlayerDroneName = "PlayerDrone";

    /// <summary>Reports a drone whose level data lacks the rigid body or the engine sound.</summary>
    internal static void CheckParts(Behaviour controller, RigidBody? body, AudioSource? sound)
    {
        string kind = controller.GetType().Name;
        if (body == null) Log.Error($"'{controller.Name}': {kind} needs a rigid body on its object; the drone will not fly");
        if (sound == null)
        {
            if (controller is dronemovementtz3)
                Log.Error($"'{controller.Name}': {kind} has no droneSound set; the engine sound will not follow the speed");
            else
                Log.Error($"'{controller.Name}': {kind} found no child \"{SoundChild}\" with an audio source; the engine sound will not follow the speed");
        }
    }

    /// <summary>False (with one log line) when the rigid body is missing or gone.</summary>
    internal static bool CanFly(Behaviour controller, [NotNullWhen(true)] RigidBody? body, ref bool reported)
    {
        if (body.Alive()) return true;
        if (!reported && body != null)
        {
            reported = true;
            Log.Warning($"'{controller.Name}': the rigid body of {controller.GetType().Name} was removed; the drone stops flying");
        }
        return false;
    }
}
