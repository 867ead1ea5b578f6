namespace Vellora.Host.Physics;

/// <summary>Lets the world find the collider behind an engine shape without a lookup table.</summary>
internal interface IOwnedShape
{
    ColliderEntry Owner { get; }
}
