using System.Collections;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Game.Common;

namespace CityDrive.Game.Bots;

/// <summary>
/// Fills the city with bot cars one after another at random spawn points, each with a random name,
/// and lists the local player's nickname followed by the bots' names.
/// </summary>
public sealed class BotSpawner : Component
{
    /// <summary>Line 0 is the local player's nickname, line i the i-th bot's name.</summary>
    public Text?[] playerList = new Text?[5];

    /// <summary>The bot car to clone; it carries a <see cref="BotInstatiateData"/>.</summary>
    public Template? botCar;

    public Transform[] spawnPoints = [];

    public int maxBots = 4;

    public float spawnInterval = 1f;

    public float spawnIntervalThreshold = 0.5f;

    public string[] firstName = [];

    public string[] divideName = [];

    public string[] lastName = [];

    /// <summary>Bots spawned so far; never decreases.</summary>
    public int curBots;

    /// <summary>Spawns one bot, waits, and hands over to the next pass while bots are missing.</summary>
    public IEnumerator SpawnBots()
    {
        float pause = Engine.Random.Range(spawnInterval, spawnInterval + spawnIntervalThreshold);
        Transform point = spawnPoints[Engine.Random.Range(0, spawnPoints.Length)];
        SceneObject bot = Engine.Clone(botCar!, point.Position, point.Rotation);
        string name = NameGenerator();
        bot.Get<BotInstatiateData>()?.ChangeName(name);
        curBots++;
        SetLine(curBots, name);
        yield return Wait.Seconds(pause);
        if (curBots < maxBots)
        {
            StartRoutine(SpawnBots());
        }
    }

    /// <summary>A first name, a divider and a last name, drawn in that order of pools: first, last, divider.</summary>
    public string NameGenerator()
    {
        int a = Engine.Random.Range(0, firstName.Length);
        int b = Engine.Random.Range(0, lastName.Length);
        int c = Engine.Random.Range(0, divideName.Length);
        return Piece(firstName, a) + Piece(divideName, c) + Piece(lastName, b);
    }

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < playerList.Length; i++)
        {
            SetLine(i, "");
        }

        SetLine(0, Engine.Preferences.Get(PrefKeys.Nickname));
        if (curBots < maxBots && CanSpawn())
        {
            StartRoutine(SpawnBots());
        }
    }

    /// <summary>Authored data the passes rely on; without it no bot is spawned rather than failing mid-way.</summary>
    private bool CanSpawn()
    {
        if (botCar is null || spawnPoints.Length == 0)
        {
            Engine.Log.Error("bot spawner without a bot car template or spawn points; no bots", this);
            return false;
        }

        if (playerList.Length < maxBots + 1)
        {
            Engine.Log.Warning($"the player list has {playerList.Length} lines for {maxBots} bots and the nickname; later names are not listed", this);
        }

        return true;
    }

    private void SetLine(int line, string text)
    {
        if (line < playerList.Length && playerList[line] is { } label)
        {
            label.Value = text;
        }
    }

    // An empty pool gives an empty piece instead of failing every name.
    private static string Piece(string[] pool, int index) => pool.Length == 0 ? "" : pool[index];
}
