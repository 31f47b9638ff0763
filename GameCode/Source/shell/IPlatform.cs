using System.Collections;
using System.Numerics;
using Engine;

namespace Glimmerun;

/// <summary>
/// What the game needs of its host scene object. Debug drawing does nothing and routines run on a hidden host
/// object unless the host says otherwise, so a small stand-in host (tools, tests) needs only the first members.
/// </summary>
public interface IPlatform
{
    /// <summary>The game instance (a <see cref="GameInst"/>), held untyped so a live reload can swap it.</summary>
    object GameInstance { get; set; }
    KilnGameSettings GameSettings { get; }
    eKilnPlatform Type { get; }
    IServices Services { get; }
    GameObject? SceneGameObject => null;
    void DebugLine(Vector3 A, Vector3 B, Color C) { }
    void DebugWireRect1(Vector3 Center, Vector3 Size, Color C) { }
    void DebugWireRect2(Vector3 Min, Vector3 Max, Color C) { }
    void DebugSolidRect1(Vector3 Center, Vector3 Size, Color C) { }
    void DebugSolidRect2(Vector3 Min, Vector3 Max, Color C) { }
    void DebugWireSphere(Vector3 Center, float Radius, Color C) { }
    void DebugSolidSphere(Vector3 Center, float Radius, Color C) { }
    /// <summary>Starts the routine on the host's scheduler; its first step runs inside this call.</summary>
    Routine? Run(IEnumerator routine) => GameCode.RunOnHiddenHost(routine);
    void Stop(IEnumerator routine) => GameCode.StopOnHiddenHost(routine);
    void Stop(Routine handle) => handle.Stop();
}
