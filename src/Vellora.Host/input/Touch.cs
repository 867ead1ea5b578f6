/*
 * One finger's state, immutable, so InputState replaces the list entry to change its phase.
 */
using System.Numerics;

namespace Vellora.Host.Input;

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
