/*
 * Tells GameHost which component callback to run, and names the failing one in error logs.
 */
namespace Vellora.Host;

public enum CallbackPhase { Start, PhysicsStep, FrameTick, TriggerOverlap, CollisionContact, DebugDraw, Destroy }
