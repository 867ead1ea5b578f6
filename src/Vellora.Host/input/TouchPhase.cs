/*
 * Stages of a touch; InputState.BeginFillKeepingHeld turns Began and Moved into Stationary and
 * drops Ended and Canceled.
 */
namespace Vellora.Host.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
