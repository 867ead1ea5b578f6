/*
 * Cursor lock setting held by InputState, which starts at None, the zero value.
 */
namespace Vellora.Host.Input;

public enum CursorLockMode { None, Locked }
