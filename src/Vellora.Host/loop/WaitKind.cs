/*
 * Selects whether a later frame alone ends a wait, or game or real time must also pass; a default
 * Wait means NextFrame.
 */
namespace Vellora.Host;

public enum WaitKind : byte { NextFrame, GameSeconds, RealSeconds }
