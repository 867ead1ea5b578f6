/*
 * Pointer events matched by EventTrigger, which reports 1 plus the numeric value: PointerDown
 * gives 1, PointerExit 5.
 */
namespace Vellora.Host.UI;

public enum PointerEvent { PointerDown, PointerUp, PointerClick, PointerEnter, PointerExit }
