/*
 * Outcome handed to a share sheet's completion; with one value, it tells only that the sheet
 * closed.
 */
namespace Vellora.Host.Services;

public enum ShareResult { Closed }
