using Vellora.Host.Services;

namespace Vellora.Host.Testing;

/// <summary>
/// The headless runner with scripted services, for the tests and the bench: videos whose readiness and results
/// a test sets, a share sheet and an application that record what was asked, settings in memory that count flushes.
/// </summary>
public sealed class HeadlessDriver(ISceneSource scenes, ISettingsStore? settings = null, int seed = 1, IDebugLog? echo = null, GameConfig? config = null)
    : HeadlessRunner(scenes, settings ?? new MemorySettingsStore(), new ScriptedAdvertising(), new ScriptedShareSheet(), new RecordingApplication(), seed, echo, config)
{
    public new ScriptedAdvertising Ads => (ScriptedAdvertising)base.Ads;
    public new ScriptedShareSheet Share => (ScriptedShareSheet)base.Share;
    public new RecordingApplication App => (RecordingApplication)base.App;
}
