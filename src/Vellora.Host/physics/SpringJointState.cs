/*
 * Immutable bundle of three spring values, compared by value, not reference.
 */
namespace Vellora.Host.Physics;

internal readonly record struct SpringJointState(float Softness, float Bias, float RestLength);
