/*
 * Picks which edge, or the middle, text lines up against.
 */
namespace Vellora.Host.UI;

public enum TextAlign { Left, Center, Right }
