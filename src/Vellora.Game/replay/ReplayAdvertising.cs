using Vellora.Host.Services;
namespace Vellora.Game;

/// <summary>
/// The advertising service during a replay: it answers exactly what the recorded run was answered, in order,
/// and hands back each video result at the frame the run got it. Nothing is shown.
/// </summary>
internal sealed class ReplayAdvertising(ByteSource source, string[] names) : IAdvertising, IDisposable
{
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

    public void Dispose() => source.Dispose();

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
