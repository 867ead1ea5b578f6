/*
 * Plays daily runs from the menu to their end card and checks what the board panel under it shows:
 * its lines, the place the run would take, and whether that run is still to be sent.
 * PlayDailyToTheCard drives the game there without steering. The tests that need a server attach a
 * ScriptedBoard first, then change its Today or Reachable and step a frame so the panel takes up
 * the new state. The ranking rule is also checked with no scene at all, by handing the cases of
 * Places straight to TablaFinDiaria.Puesto. A last concern is the replay: a run that had the board
 * on screen must end the same when played without one.
 */
using Vellora.Host.Rendering;
using Vellora.Host.UI;

namespace Vellora.Game.Tests.Run;

using Menu = Vellora.Game.Menu;

/// <summary>The day's board under the end card of a daily run, played from the menu's daily button.</summary>
public sealed class DailyEndCardTests
{
    private const string Board = "TablaFin";
    private const string Card = "MenuEmergente/Tarjeta";

    /// <summary>
    /// Places come from the order of the arguments, not from the points, so rows must be passed
    /// best first. The third row becomes place 3 with 102 as its second value, and a player line
    /// meant to be one of the rows has to repeat both numbers, as (4, 103) does for the fourth.
    /// </summary>
    private static BoardView Today(BoardLine? player, params (string Name, int Points, int Height)[] rows) =>
        new(DailyRun.Today, [.. rows.Select((r, i) => new BoardLine(i + 1, 100 + i, r.Name, r.Points, r.Height))], player);

    /// <summary>The daily button from the menu, the ball left alone until it pops, and the card up; where the card was laid.</summary>
    private static System.Numerics.Vector2 PlayDailyToTheCard(GameFixture f, string button = "Canvas/MenuPrincipal/BotonDiario")
    {
        f.Load(GameFixture.MenuScene);
        f.Step();
        Assert.True(f.Get<Button>(button).Click());
        f.Driver.StepUntil(() => f.Host.CurrentScene?.BuildIndex == GameFixture.GameScene, 60);
        // Read once the game scene is up but before the pop, so a caller can compare it with where
        // the card stands after the board has had its chance to move it.
        var laid = f.Get<UIRect>(Card).offsetMin;
        // Nobody steers, so the pop comes at a moment the test does not fix; 90 seconds of frames
        // is the limit, and the assertion after it names the cause if the ball is still whole.
        f.Driver.StepUntil(() => Menu.finPartida, 60 * 90);
        Assert.True(Menu.finPartida, "the unsteered ball did not pop");
        f.Driver.StepUntil(() => f.Get<Panel>("MenuEmergente").shown, 60 * 3);
        f.Step(2);
        return laid;
    }

    [Fact]
    public void A_daily_runs_card_lists_the_days_top_and_the_place_the_run_takes_until_it_is_verified()
    {
        using var f = new GameFixture();
        var board = new ScriptedBoard().On(f);
        PlayDailyToTheCard(f);
        // The score of an unsteered run is not known beforehand, so the rows below are built
        // around it instead of using fixed points.
        int points = Menu.puntos;
        Assert.True(points > 0);
        var card = f.Get<UIRect>(Card).Resolve();
        var panel = f.Get<UIRect>(Board).Resolve();

        // nothing has arrived yet: it is asked for, and the card says so
        Assert.True(f.Get<Panel>(Board).shown);
        Assert.Equal(1, board.Refreshes);
        Assert.Equal("Cargando la tabla de hoy…", f.Label(Board + "/TextoVacio").Text);
        Assert.False(f.Find(Board + "/TextoPuesto").ActiveInHierarchy);
        Assert.Equal("Sin verificar: se envía al salir.", f.Label(Board + "/TextoEstado").Text);
        // the card has gone up out of the board's way, still on the screen
        Assert.True(card.Y >= 90 && card.Y + card.Height <= panel.Y, $"card {card.Y}..{card.Y + card.Height}, board from {panel.Y}");

        // the board arrives: the player's earlier, lower run is listed fourth; this run would be second
        var mine = new BoardLine(4, 103, "Yo", points - 5, 1);
        // One line is ahead by 50 points, one is level but with a height of 999, and two are
        // below. Two lines therefore stand before this run, which makes its place 3.
        board.Today = Today(mine, ("Marina", points + 50, 9), ("Leo", points, 999), ("Ana", points - 1, 3), ("Yo", points - 5, 1));
        f.Step();
        Assert.False(f.Find(Board + "/TextoVacio").ActiveInHierarchy);
        Assert.Equal(["1 Marina", "2 Leo", "3 Ana", "4 Yo"], Enumerable.Range(0, 4).Select(i => $"{Cell(f, i, 0)} {Cell(f, i, 1)}"));
        // Rows are numbered from 0, so Fila4 is the fifth, and with four lines on the board it has
        // nothing to show.
        Assert.False(f.Find(Board + "/Lista/Fila4").ActiveInHierarchy);
        Assert.Equal(f.Label(Board + "/Lista/Fila3/Columna1").color, f.Get<TablaFinDiaria>(Board).colorPropio);
        Assert.Equal(Color.White, f.Label(Board + "/Lista/Fila0/Columna1").color);
        // Leo's equal points stand ahead on his height
        Assert.Equal("TU PUESTO 3", f.Label(Board + "/TextoPuesto").Text);
        Assert.Equal("Sin verificar: se envía al salir.", f.Label(Board + "/TextoEstado").Text);

        board.Reachable = false;
        f.Step();
        Assert.Equal("Sin conexión: se enviará más tarde.", f.Label(Board + "/TextoEstado").Text);
        // Still the one request from when the card came up: neither the board's arrival nor the
        // lost connection asks again.
        Assert.Equal(1, board.Refreshes);
    }

    /// <summary>
    /// Each case lacks one of the two conditions: a daily run with no server, then an ordinary run
    /// with a server whose board is already filled.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_a_daily_run_with_a_server_set_shows_the_board_and_the_card_stays_where_it_was(bool daily, bool server)
    {
        using var f = new GameFixture();
        if (server) new ScriptedBoard { Today = Today(null, ("Marina", 10, 1)) }.On(f);
        var laid = PlayDailyToTheCard(f, daily ? "Canvas/MenuPrincipal/BotonDiario" : "Canvas/MenuPrincipal/BotonJugar");

        Assert.False(f.Get<Panel>(Board).shown);
        Assert.Equal(laid, f.Get<UIRect>(Card).offsetMin);
    }

    /// <summary>What the board shows of the board never enters the run: its replay, with no server, ends the same.</summary>
    [Fact]
    public void A_daily_run_with_the_board_on_its_card_replays_to_the_same_end()
    {
        using var f = new GameFixture();
        var runs = new List<RunRecording>();
        f.Recorder.Saved = runs.Add;
        var board = new ScriptedBoard().On(f);
        PlayDailyToTheCard(f);
        // The bounds are set wide so that the exact score does not matter: any score between 1 and
        // 9000 takes place 2.
        board.Today = Today(null, ("Marina", 9000, 9), ("Leo", 1, 1));
        f.Driver.StepUntil(() => f.Find("MenuEmergente/Tarjeta/BotonMenu").ActiveInHierarchy, 60 * 6);
        Assert.Equal("TU PUESTO 2", f.Label(Board + "/TextoPuesto").Text);
        Assert.True(f.Get<Button>("MenuEmergente/Tarjeta/BotonMenu").Click());
        // The recording is handed over only once the run is left, so the menu button has to be
        // pressed before there is anything to replay.
        f.Driver.StepUntil(() => runs.Count == 1, 60 * 3);

        var run = Assert.Single(runs);
        // The day is worked out from the recorded random state and start time, so this also shows
        // that the recording still identifies itself as today's daily run.
        Assert.Equal(DailyRun.Today, DailyRun.DayOf(run.RandomState, run.StartedUtc));
        using var player = new ReplayPlayer(run, f.Scenes);
        Assert.Equal(run.Summary, player.PlayToEnd());
    }

    /// <summary>
    /// A null place means that none is shown. The run's height is 30 throughout, so on level points
    /// a height of 60 stays ahead of it and 10 falls behind. The player's own listed best counts
    /// only when it is better: 80 against 50 keeps its listed place 14, while 40 against 50 is
    /// passed over and the run stands second, behind A alone.
    /// </summary>
    public static TheoryData<string, BoardView?, int, bool, bool, string?, string> Places() => new()
    {
        // what arrived, this run's points, assisted, reachable: the place and the line under it
        { "nothing yet", null, 50, false, true, null, "Sin verificar: se envía al salir." },
        { "nothing, offline", null, 50, false, false, null, "Sin conexión: se enviará más tarde." },
        { "an empty board", Today(null), 50, false, true, "TU PUESTO 1", "Sin verificar: se envía al salir." },
        { "below one, above one", Today(null, ("A", 90, 1), ("B", 10, 1)), 50, false, true, "TU PUESTO 2", "Sin verificar: se envía al salir." },
        { "level with a higher climb", Today(null, ("A", 50, 60)), 50, false, true, "TU PUESTO 2", "Sin verificar: se envía al salir." },
        { "level with a lower climb", Today(null, ("A", 50, 10)), 50, false, true, "TU PUESTO 1", "Sin verificar: se envía al salir." },
        { "below a full top ten", Today(null, [.. Enumerable.Range(0, 10).Select(i => ($"R{i}", 100 - i, 1))]), 50, false, true, "Fuera de los 10 mejores", "Sin verificar: se envía al salir." },
        { "own better best listed 14th", Today(new BoardLine(14, 7, "Yo", 80, 1), ("A", 90, 1)), 50, false, true, "TU PUESTO 14", "Tu mejor de hoy, ya verificado." },
        { "own worse best in the top", Today(new BoardLine(2, 101, "Yo", 40, 1), ("A", 90, 1), ("Yo", 40, 1)), 50, false, true, "TU PUESTO 2", "Sin verificar: se envía al salir." },
        { "assisted", Today(null, ("A", 90, 1)), 50, true, true, null, "Partida asistida: no entra en la tabla." },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_place_a_run_takes_on_the_board_as_it_arrived(string what, BoardView? board, int points, bool assisted, bool reachable, string? place, string line)
    {
        // The text only names the case in the test results; this check gives the parameter a use.
        Assert.True(what.Length > 0);
        Assert.Equal((place, line), TablaFinDiaria.Puesto(board, points, altura: 30, assisted, reachable));
    }

    private static string Cell(GameFixture f, int row, int column) => f.Label($"{Board}/Lista/Fila{row}/Columna{column}").Text;
}
