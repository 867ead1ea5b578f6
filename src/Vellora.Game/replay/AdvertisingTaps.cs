using Vellora.Host.Services;
namespace Vellora.Game;

/// <summary>What the game asked the advertising service, as the recording stores it.</summary>
internal enum AdQuestion : byte { Ready = 0, Content = 1, Show = 2 }

/// <summary>What a placement held when the game asked for its content.</summary>
internal enum AdContentKind : byte { None = 0, Video = 1, Other = 2 }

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
            recorder.Answer(AdQuestion.Show, inner.PlacementId, finished is null ? (byte)0 : (byte)1);
            if (finished is null)
            {
                inner.Show(null);
                return;
            }
            int show = recorder.NextShow();
            inner.Show(result =>
            {
                recorder.Delivered(show, result);
                finished(result);
            });
        }
    }
}

/// <summary>A recording's divergence: the replay asked something the recorded run did not.</summary>
public sealed class ReplayDivergedException(string message) : Exception(message);

/// <summary>
/// The advertising service during a replay: it answers exactly what the recorded run was answered, in order,
/// and hands back each video result at the frame the run got it. Nothing is shown.
/// </summary>
internal sealed class ReplayAdvertising(byte[] answers, string[] names) : IAdvertising
{
    private readonly ByteSource source = new(answers);
    private readonly List<Action<ShowResult>?> shows = new();

    public bool IsInitialized => true;

    public void Initialize(string gameId, bool testMode) { }

    public bool IsReady(string placementId) => Next(AdQuestion.Ready, placementId) == 1;

    public PlacementContent? GetPlacementContent(string placementId) => (AdContentKind)Next(AdQuestion.Content, placementId) switch
    {
        AdContentKind.None => null,
        AdContentKind.Video => new Video(this, placementId),
        _ => new Other(placementId),
    };

    /// <summary>The completion the game gave the k-th shown video.</summary>
    public Action<ShowResult>? Completion(int show) =>
        show >= 0 && show < shows.Count ? shows[show] : throw new ReplayDivergedException($"a video result arrives for video {show}, which this replay never showed");

    private byte Next(AdQuestion question, string placementId)
    {
        if (source.AtEnd) throw new ReplayDivergedException($"the game asks the advertising service ({question} {placementId}) more than the recorded run did");
        var q = (AdQuestion)source.ReadByte();
        int name = (int)source.ReadVarUInt();
        byte value = source.ReadByte();
        string recorded = name < names.Length ? names[name] : "?";
        if (q != question || recorded != placementId)
            throw new ReplayDivergedException($"the game asks the advertising service {question} {placementId} where the recorded run asked {q} {recorded}");
        return value;
    }

    private sealed class Video(ReplayAdvertising owner, string id) : ShowAdPlacementContent
    {
        public override string PlacementId => id;

        public override void Show(Action<ShowResult>? finished)
        {
            owner.Next(AdQuestion.Show, id);
            if (finished != null) owner.shows.Add(finished);
        }
    }

    private sealed class Other(string id) : PlacementContent
    {
        public override string PlacementId => id;
    }
}
