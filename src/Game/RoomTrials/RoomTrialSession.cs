using System.Globalization;
using CityDrive.Engine.Core;
using CityDrive.Game.Common;
using CityDrive.Game.TimeTrials;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;

namespace CityDrive.Game.RoomTrials;

/// <summary>
/// Routes driven together in a Network room. A player proposes one; it starts <see cref="JoinSeconds"/>
/// later on the room's clock (the server's, as the shared sky's), so every player who joins counts down
/// to the same moment from a place of its own on the start line. Each racer's splits and finish go to
/// the whole room as they happen, and everyone who heard the race sees the same results.
/// Everything another machine sends is checked before it counts; what fails is dropped with a log line.
/// </summary>
public sealed class RoomTrialSession : Component
{
    /// <summary>From the proposal to the start signal.</summary>
    public const float JoinSeconds = 15f;

    /// <summary>Joining closes this long before the start, so that the car is on the line in time.</summary>
    public const float LastJoinSeconds = 2f;

    // A start this far from what the proposal says, on this machine's reading of the room's clock, is no honest one.
    private const float ClockSlackSeconds = 5f;

    public TimeTrialRun? run;
    public IReadOnlyList<TrialRoute> routes = [];
    public RoomTrialPanel? panel;

    private RoomClient? _client;
    private RoomTrialLink? _link;
    private bool _racing;
    private RoomRace? _resultsOf;
    private int _shownSeconds = -1;

    public RoomRace? Race { get; private set; }

    /// <summary>This player is in <see cref="Race"/>.</summary>
    public bool InRace => Race?.Find(LocalActor) is not null;

    /// <summary>Seconds to the start of <see cref="Race"/> on the room's clock; null without a race or a room.</summary>
    public double? SecondsToStart => Race is not null && Room.RoomAge is double now ? Race.StartAge - now : null;

    /// <summary>Proposes the route to the room and joins it; false outside a room or during a race of one's own.</summary>
    public bool Propose(TrialRoute route)
    {
        RoomTrialLink? link = OwnLink();
        if (link is null || Room.RoomAge is not double now || _racing)
        {
            return false;
        }

        double start = now + JoinSeconds;
        int startMs = RoomRaceClock.Wrap(start);
        Race = new RoomRace(LocalActor, startMs, start, route);
        link.SendProposed(route.Name, route.Fingerprint, startMs);
        Enter(link);
        return true;
    }

    /// <summary>Joins the proposed race; false when there is none to join or its start is too near.</summary>
    public bool Join()
    {
        RoomTrialLink? link = OwnLink();
        if (link is null || Race is null || InRace || SecondsToStart is not double left || left < LastJoinSeconds)
        {
            return false;
        }

        link.SendJoined(Race);
        Enter(link);
        return true;
    }

    internal void Proposed(int sender, string routeName, uint fingerprint, int startMs)
    {
        TrialRoute? route = Find(routeName);
        if (route is null)
        {
            Drop(sender, $"a race on an unknown route \"{NetworkText.ForLog(routeName)}\"");
            return;
        }

        if (fingerprint != route.Fingerprint)
        {
            Drop(sender, $"a race on {route.Name} as another game has it (its route {fingerprint}, here {route.Fingerprint})");
            return;
        }

        double now = Room.RoomAge ?? 0.0;
        if (RoomRaceClock.Unwrap(startMs, now) is not double start || start < now - ClockSlackSeconds || start > now + JoinSeconds + ClockSlackSeconds)
        {
            Drop(sender, $"a race starting at {startMs} ms, not within {JoinSeconds + ClockSlackSeconds} s of the room's clock");
            return;
        }

        if (_racing)
        {
            Engine.Log.Info($"{Who(sender)} proposed {route.Name}; this player races already.", LogContext);
            return;
        }

        Race = new RoomRace(sender, startMs, start, route);
        Race.Join(sender, NameOf(sender));
        panel?.Results.SetActive(false);
        Show();
    }

    internal void Joined(int sender, int proposer, int startMs)
    {
        if (Current(sender, proposer, startMs) is not { } race)
        {
            return;
        }

        if (SecondsToStart < -ClockSlackSeconds)
        {
            Drop(sender, "a join after the start");
            return;
        }

        race.Join(sender, NameOf(sender));
        Show();
    }

    internal void Split(int sender, int proposer, int startMs, int gate, float time)
    {
        if (Current(sender, proposer, startMs) is not { } race)
        {
            return;
        }

        if (race.Split(sender, gate, time) is { } wrong)
        {
            Drop(sender, wrong);
            return;
        }

        if (panel is not null)
        {
            panel.Latest.Value = panel.Format("roomTrialLatestSplit", race.Find(sender)!.Name, gate + 1, TrialHud.Time(time));
        }

        Show();
    }

    internal void Finished(int sender, int proposer, int startMs, float time, bool marked)
    {
        if (Current(sender, proposer, startMs) is not { } race)
        {
            return;
        }

        if (race.Finish(sender, time, marked) is { } wrong)
        {
            Drop(sender, wrong);
            return;
        }

        if (panel is not null)
        {
            panel.Latest.Value = panel.Format("roomTrialLatestFinish", race.Find(sender)!.Name, TimeOf(race.Find(sender)!));
        }

        Show();
    }

    internal void Left(int sender, int proposer, int startMs)
    {
        if (Current(sender, proposer, startMs) is not { } race)
        {
            return;
        }

        race.Leave(sender);
        Show();
    }

    protected override void OnEnable()
    {
        Room.PlayerLeft += PlayerLeft;
        if (run is not null)
        {
            run.GatePassed += OwnSplit;
            run.Finished += OwnFinish;
            run.GivenUp += OwnGiveUp;
        }

        Show();
    }

    protected override void OnDisable()
    {
        Room.PlayerLeft -= PlayerLeft;
        if (run is not null)
        {
            run.GatePassed -= OwnSplit;
            run.Finished -= OwnFinish;
            run.GivenUp -= OwnGiveUp;
        }

    }

    protected override void OnFrame()
    {
        // Each frame: a run started or results closed since the last news changes what may show.
        ShowTrialTexts();
        if (Race is null || SecondsToStart is not double left)
        {
            return;
        }

        if (_racing && run is { State: TrialState.Countdown } && run.Route == Race.Route)
        {
            run.CountTo((float)left);
        }

        int seconds = (int)Math.Ceiling(left);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            Show();
        }
    }

    private void Enter(RoomTrialLink link)
    {
        RoomRace race = Race!;
        race.Join(LocalActor, NameOf(LocalActor));
        panel?.Results.SetActive(false);
        panel?.RouteList.SetActive(false);
        if (run is not null)
        {
            var actors = new List<int>(Room.Players.Count);
            foreach (RoomPlayer player in Room.Players)
            {
                actors.Add(player.ActorNumber);
            }

            run.Begin(race.Route, (float)(SecondsToStart ?? JoinSeconds), race.SlotOf(LocalActor, actors));
            _racing = true;
        }

        _link = link;
        Show();
    }

    private void OwnSplit(int gate, float time)
    {
        if (_racing && Race is not null && Race.Split(LocalActor, gate, time) is null)
        {
            OwnLink()?.SendSplit(Race, gate, time);
            Show();
        }
    }

    private void OwnFinish(float time, bool marked)
    {
        if (_racing && Race is not null && Race.Finish(LocalActor, time, marked) is null)
        {
            _racing = false;
            OwnLink()?.SendFinished(Race, time, marked);
            Show();
        }
    }

    private void OwnGiveUp()
    {
        if (_racing && Race is not null)
        {
            _racing = false;
            Race.Leave(LocalActor);
            OwnLink()?.SendLeft(Race);
            Show();
        }
    }

    private void PlayerLeft(RoomPlayer player)
    {
        if (Race is not null)
        {
            Race.Leave(player.ActorNumber);
            Show();
        }
    }

    /// <summary>The race a message names, when it is this machine's one; a message for another is passed by.</summary>
    private RoomRace? Current(int sender, int proposer, int startMs)
    {
        if (Race is not null && Race.Is(proposer, startMs))
        {
            return Race;
        }

        Engine.Log.Info($"{Who(sender)} sent news of a race not followed here (proposed by actor {proposer}).", LogContext);
        return null;
    }

    /// <summary>Puts the race's state on the screen: the invitation, the board and the results.</summary>
    private void Show()
    {
        if (panel is null)
        {
            return;
        }

        RoomRace? race = Race;
        RoomRacer? own = race?.Find(LocalActor);
        double left = SecondsToStart ?? 0.0;
        panel.Propose.SceneObject.SetActive(!_racing);
        if (_racing)
        {
            panel.RouteList.SetActive(false);
        }

        bool invited = race is not null && own is null && left >= LastJoinSeconds;
        panel.Invite.SetActive(invited);
        if (invited)
        {
            string proposer = race!.Find(race.Proposer)?.Name ?? Who(race.Proposer);
            panel.InviteText.Value = panel.Format("roomTrialInvite", proposer, panel.Text(race.Route.TitleKey), Math.Ceiling(left).ToString(CultureInfo.InvariantCulture));
        }

        bool over = race is not null && race.Over;
        bool results = race is not null && (over || own?.Finish is not null) && race.Racers.Count > 0;
        panel.Board.SetActive(race is not null && !invited && !results && (own is not null || left <= 0.0));
        if (race is null)
        {
            panel.Results.SetActive(false);
            return;
        }

        List<RoomRacer> standings = race.Standings();
        if (panel.Board.ActiveSelf)
        {
            panel.BoardTitle.Value = panel.Format("roomTrialBoard", panel.Text(race.Route.TitleKey));
            for (int i = 0; i < panel.BoardLines.Count; i++)
            {
                panel.BoardLines[i].Value = i < standings.Count ? BoardLine(standings[i], race) : "";
            }

            panel.FitBoard(standings.Count);
        }

        if (results)
        {
            // Shown once a race: closed, they stay closed.
            if (!ReferenceEquals(_resultsOf, race))
            {
                panel.Results.SetActive(true);
                _resultsOf = race;
            }

            int driving = standings.Count(r => !r.Done);
            panel.ResultsTitle.Value = driving == 0
                ? panel.Format("roomTrialResults", panel.Text(race.Route.TitleKey))
                : panel.Format("roomTrialResultsWaiting", panel.Text(race.Route.TitleKey), driving);
            for (int i = 0; i < panel.ResultLines.Count; i++)
            {
                panel.ResultLines[i].Value = i < standings.Count ? ResultLine(standings[i], i, race) : "";
            }

            panel.FitResults(standings.Count);
        }
    }

    // The results take the middle of the view; the run's own finish lines come back once they are closed.
    private void ShowTrialTexts()
    {
        if (run?.hud?.Root is not { } texts || panel is null)
        {
            return;
        }

        bool shown = run.Route is not null && !panel.Results.ActiveSelf;
        if (texts.ActiveSelf != shown)
        {
            texts.SetActive(shown);
        }
    }

    private string BoardLine(RoomRacer racer, RoomRace race)
    {
        if (racer.Finish is not null)
        {
            return panel!.Format("roomTrialFinishedRow", racer.Name, TimeOf(racer));
        }

        if (racer.Left)
        {
            return panel!.Format("roomTrialGaveUpRow", racer.Name);
        }

        return racer.Splits.Count == 0
            ? panel!.Format("roomTrialOnLine", racer.Name)
            : panel!.Format("roomTrialGateRow", racer.Name, racer.Splits.Count, race.Route.Gates.Count, TrialHud.Time(racer.Splits[^1]));
    }

    private string ResultLine(RoomRacer racer, int index, RoomRace race)
    {
        if (racer.Finish is not null)
        {
            return panel!.Format("roomTrialPlace", index + 1, racer.Name, TimeOf(racer));
        }

        return racer.Left
            ? panel!.Format("roomTrialDidNotFinish", racer.Name)
            : panel!.Format("roomTrialDriving", racer.Name, racer.Splits.Count, race.Route.Gates.Count);
    }

    private static string TimeOf(RoomRacer racer) => TrialHud.Time(racer.Finish ?? 0f) + (racer.Marked ? " *" : "");

    private TrialRoute? Find(string name)
    {
        for (int i = 0; i < routes.Count; i++)
        {
            if (routes[i].Name == name)
            {
                return routes[i];
            }
        }

        return null;
    }

    private RoomTrialLink? OwnLink()
    {
        if (Liveness.Alive(_link) && _link!.IsOwnInRoom)
        {
            return _link;
        }

        _link = Engine.FindWithTag(CarTags.Player)?.Get<RoomTrialLink>();
        return _link is { IsOwnInRoom: true } ? _link : null;
    }

    private string NameOf(int actor)
    {
        string name = NetworkText.Name(Room.FindPlayer(actor)?.NickName);
        return name.Length > 0 ? name : "#" + actor.ToString(CultureInfo.InvariantCulture);
    }

    private string Who(int actor) => $"actor {actor} \"{NetworkText.ForLog(Room.FindPlayer(actor)?.NickName)}\"";

    private void Drop(int sender, string what) => Engine.Log.Warning($"dropped {what} from {Who(sender)}", LogContext);

    private int LocalActor => Room.LocalPlayer.ActorNumber;

    private RoomClient Room => _client ??= RoomClient.For(Engine);

    private const string LogContext = "room trial";
}
