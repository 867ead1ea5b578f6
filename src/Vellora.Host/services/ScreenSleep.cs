/*
 * Two-way choice held by IApplication.ScreenSleep; RecordingApplication and NullApplication both
 * start at SystemSetting.
 */
namespace Vellora.Host.Services;

public enum ScreenSleep { NeverSleep, SystemSetting }
