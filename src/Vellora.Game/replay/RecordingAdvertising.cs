/*
 * Forwards each call to the wrapped service and notes the question, placement and a one-byte
 * answer with the recorder. Video content obtained while recording comes back wrapped, so a later
 * Show is noted too. Its result then passes through the recorder on its way to the game.
 */
using Vellora.Host.Services;
namespace Vellora.Game;

/// <summary>
/// Sits between the game and the real advertising service while a run is recorded: every answer the game
/// gets, and every video result it is handed, goes into the recording.
/// </summary>
internal sealed class RecordingAdvertising(IAdvertising inner, RunRecorder recorder) : IAdvertising
{
    public bool IsInitialized => inner.IsInitialized;

    public void Initialize(string gameId, bool testMode) => inner.Initialize(gameId, testMode);

    public bool IsReady(string placementId)
    {
        bool ready = inner.IsReady(placementId);
        recorder.Answer(AdQuestion.Ready, placementId, ready ? (byte)1 : (byte)0);
        return ready;
    }

    public PlacementContent? GetPlacementContent(string placementId)
    {
        var content = inner.GetPlacementContent(placementId);
        if (!recorder.IsRecording) return content;
        var kind = content switch
        {
            null => AdContentKind.None,
            ShowAdPlacementContent => AdContentKind.Video,
            _ => AdContentKind.Other,
        };
        recorder.Answer(AdQuestion.Content, placementId, (byte)kind);
        // Only video content needs the wrapper, since its Show call and result must be noted; null
        // and other kinds pass through as they are.
        return content is ShowAdPlacementContent video ? new Video(video, recorder) : content;
    }

    private sealed class Video(ShowAdPlacementContent inner, RunRecorder recorder) : ShowAdPlacementContent
    {
        public override string PlacementId => inner.PlacementId;

        public override void Show(Action<ShowResult>? finished)
        {
            if (!recorder.IsRecording)
            {
                inner.Show(finished);
                return;
            }
            // RecordingCheck counts the Show answers of 1 as videos with a completion to hand
            // back, so a null callback writes 0.
            recorder.Answer(AdQuestion.Show, inner.PlacementId, finished is null ? (byte)0 : (byte)1);
            if (finished is null)
            {
                inner.Show(null);
                return;
            }
            // Taken before showing, so the number exists even if the callback runs inside Show.
            int show = recorder.NextShow();
            inner.Show(result =>
            {
                // Noted before the game reacts, so whatever its callback records follows the
                // result.
                recorder.Delivered(show, result);
                finished(result);
            });
        }
    }
}
