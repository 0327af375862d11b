/*
 * Starts the server directory as a separate process and talks to it over HTTP, as room servers,
 * players and monitoring would. DirectoryRig holds the process and its client, and ListedServer
 * supplies a running room server together with a matching registration request. The tests cover
 * registration, refusal of bad requests, expiry after missed heartbeats, two directories sharing
 * one store, and a store that cannot be reached. Most check the printed log besides the HTTP
 * replies. The Redis process is a class fixture, started once and shared by the tests here.
 */
using System.Net;
using System.Text;
using CityDrive.Bench.DirectoryLoad;
using CityDrive.Net.Protocol;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.ServerDirectory;

/// <summary>The directory as operators run it: its own process, real room servers answering its checks, a real Redis.</summary>
public sealed class DirectoryProcessTests(RedisProcess redis) : IClassFixture<RedisProcess>
{
    [Fact]
    public async Task Only_a_server_with_a_key_that_answers_at_its_own_address_is_listed()
    {
        // The key goes into the requests, while the line goes into the file the directory reads.
        // The file must be written before the directory starts, as its path is a start argument.
        var (key, line) = DirectoryRig.IssueKey("tests");
        string keys = Path.GetTempFileName();
        await File.WriteAllTextAsync(keys, $"# issued for the tests\n{line}\n");
        try
        {
            using var directory = new DirectoryRig("--keys", keys);
            using var real = new ListedServer("Real one");
            using var other = new ListedServer("Other one");

            using (HttpResponseMessage noKey = await directory.RegisterAsync(real.Request))
            {
                Assert.Equal(HttpStatusCode.Unauthorized, noKey.StatusCode);
            }

            // A key wrong by one character gets the same status as no key at all.
            using (HttpResponseMessage wrongKey = await directory.RegisterAsync(real.Request, key + "x"))
            {
                Assert.Equal(HttpStatusCode.Unauthorized, wrongKey.StatusCode);
            }

            // The other server's address with this one's identity, and this one's name on the other's address.
            foreach (RegisterRequest forged in new[] { other.Request with { ProofKey = real.Request.ProofKey, Name = "Other one" }, real.Request with { Port = other.Server.Port } })
            {
                using HttpResponseMessage refused = await directory.RegisterAsync(forged, key);
                // The key is accepted here, so the status is 422 and not 401: a server does answer
                // at the address, but its identity is not the one in the request.
                Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
                Assert.Contains("another one", await refused.Content.ReadAsStringAsync());
            }

            // Nothing listens on the free port, so the directory's check gets no answer and the
            // text differs from the case above.
            using (HttpResponseMessage dead = await directory.RegisterAsync(real.Request with { Port = FreePorts.Udp() }, key))
            {
                Assert.Equal(HttpStatusCode.UnprocessableEntity, dead.StatusCode);
                Assert.Contains("nothing answered", await dead.Content.ReadAsStringAsync());
            }

            RegisterResponse listed = await directory.ListAsync(real.Request, key);
            // A single entry also shows that none of the refused attempts left anything behind.
            ServerListing entry = Assert.Single((await directory.ServersAsync()).Servers);
            // The directory was started without a heartbeat option, so the 5 seconds are its
            // default.
            Assert.Equal((listed.Id, "Real one", real.Server.Port, 5), (entry.Id, entry.Name, entry.Port, listed.HeartbeatSeconds));
            // The lines come from another process and may arrive after the HTTP reply, so the
            // check allows them some time.
            Assert.True(PrintedLines.Soon(directory.Process.Lines, "listed \"Real one\""), directory.Log);
            Assert.True(PrintedLines.Soon(directory.Process.Lines, "[warning] registration of \"Other one\" from 127.0.0.1 refused: the server at"), directory.Log);
            Assert.DoesNotContain(key, directory.Log);
        }
        finally
        {
            // Deleted even when a check fails. The directory is declared inside the try block, so
            // it is disposed before its key file goes.
            File.Delete(keys);
        }
    }

    [Fact]
    public async Task A_bad_request_gets_a_clear_status_and_a_log_line_and_the_directory_goes_on()
    {
        // A bound low enough that the flood below outruns it however slowly a busy machine sends.
        using var directory = new DirectoryRig("--open", "--rate", "10");
        // The name holds a text direction override and a bell character. Both are removed and the
        // rest is kept, which gives "Fine name".
        using var server = new ListedServer("Fine\u202e\u0007 name");
        RegisterResponse entry = await directory.ListAsync(server.Request);
        Assert.Equal("Fine name", (await directory.ServersAsync()).Servers[0].Name);

        // Each request is spoiled in one way, so its status points to one rule. The wrong token
        // goes to an entry that exists and gives 403, while the unknown id comes with a real token
        // and gives 404.
        var cases = new (string What, HttpRequestMessage Request, HttpStatusCode Status)[]
        {
            ("not JSON", Post("/match", "{\"protocol\":"), HttpStatusCode.BadRequest),
            ("a name of control characters only", Post("/servers", JsonOf(server.Request with { Name = "\u0001\u0002" })), HttpStatusCode.BadRequest),
            ("a negative ping", Post("/match", "{\"protocol\":3,\"pings\":{\"eu\":-1}}"), HttpStatusCode.BadRequest),
            ("a body past the bound", Post("/match", "{\"protocol\":3,\"region\":\"" + new string('x', 300_000) + "\"}"), HttpStatusCode.RequestEntityTooLarge),
            ("a room name that is not one", Beat(entry, "{\"players\":1,\"rooms\":[{\"name\":\"a\\nb\",\"players\":1}]}"), HttpStatusCode.BadRequest),
            ("someone else's token", Beat(entry, "{\"players\":0,\"rooms\":[]}", token: "nope"), HttpStatusCode.Forbidden),
            ("an entry that is not there", Beat(entry with { Id = "0123456789abcdef01234567" }, "{\"players\":0,\"rooms\":[]}"), HttpStatusCode.NotFound),
            ("a page cursor that is not one", new HttpRequestMessage(HttpMethod.Get, "/servers?after=../x"), HttpStatusCode.BadRequest),
        };
        foreach (var (what, request, status) in cases)
        {
            using HttpResponseMessage response = await directory.Http.SendAsync(request);
            // Written as a plain comparison so that the failure message can name the case.
            Assert.True(status == response.StatusCode, $"{what}: {response.StatusCode}");
            Assert.Contains("\"error\":", await response.Content.ReadAsStringAsync());
        }

        // One address over its bound is told to slow down; the others are not.
        HttpStatusCode[] flood = await Task.WhenAll(Enumerable.Range(0, 150).Select(async _ => (await directory.Http.GetAsync("/servers")).StatusCode));
        // One refusal among the 150 requests is enough, since how many get through depends on
        // timing.
        Assert.Contains(HttpStatusCode.TooManyRequests, flood);
        // Comes from the same address as the flood and still succeeds, so health checks keep
        // working while that address is held back.
        Assert.Equal(HttpStatusCode.OK, (await directory.Http.GetAsync("/healthz")).StatusCode);

        Assert.True(PrintedLines.Soon(directory.Process.Lines, "[warning] match from 127.0.0.1 refused"), directory.Log);
        Assert.True(PrintedLines.Soon(directory.Process.Lines, "[warning] heartbeat from 127.0.0.1 refused: not the entry's token"), directory.Log);
        // Mistakes made by clients are logged as warnings; an error line would mean that the
        // directory itself had failed.
        Assert.DoesNotContain("[error]", directory.Log);
        Assert.All(directory.Process.Lines, line => Assert.Matches(@"^\[(info|warning|error)\] ", line));
    }

    [Fact]
    public async Task An_entry_that_misses_three_heartbeats_goes_and_the_others_stay()
    {
        using var directory = new DirectoryRig("--open", "--heartbeat-seconds", "1");
        using var beating = new ListedServer("Beating");
        using var quiet = new ListedServer("Quiet");
        RegisterResponse beatingEntry = await directory.ListAsync(beating.Request);
        await directory.ListAsync(quiet.Request);
        Assert.Equal(1, beatingEntry.HeartbeatSeconds);

        // Beats twice a heartbeat, so a slow request on a busy machine never makes it miss three, until
        // the quiet one is gone.
        ServerPage page;
        int beats = 0;
        do
        {
            // The two players and one room reported here are the numbers expected in the listing
            // below.
            Assert.Equal(HttpStatusCode.NoContent, await directory.BeatAsync(beatingEntry, new HeartbeatRequest(2, [new RoomFill("city", 2)])));
            await Task.Delay(500);
            page = await directory.ServersAsync();
        }
        while (page.Servers.Count > 1 && ++beats < 120);

        // Fails if the loop ran out of rounds with both servers still listed, or if the beating
        // one was dropped too.
        ServerListing left = Assert.Single(page.Servers);
        Assert.Equal(("Beating", 2, 1), (left.Name, left.Players, left.Rooms));
        Assert.True(PrintedLines.Soon(directory.Process.Lines, "\"Quiet\" at 127.0.0.1:"), directory.Log);
        Assert.True(PrintedLines.Soon(directory.Process.Lines, "missed 3 heartbeats; no longer listed"), directory.Log);
        // The player is sent to the room named in the heartbeats, so reported rooms are used for
        // matching.
        Assert.Equal("city", (await directory.MatchAsync(new MatchRequest(RoomProtocol.Version, "eu-west", null)))!.Room);
    }

    [Fact]
    public async Task Two_directories_on_one_redis_answer_alike_and_either_can_be_killed()
    {
        // Empties the store so that the counts below start from nothing. The client library
        // refuses the flush unless allowAdmin is set.
        using (var admin = StackExchange.Redis.ConnectionMultiplexer.Connect(redis.EndPoint + ",allowAdmin=true"))
        {
            admin.GetServer(redis.EndPoint).FlushAllDatabases();
        }

        using var first = new DirectoryRig("--open", "--redis", redis.EndPoint);
        using var second = new DirectoryRig("--open", "--redis", redis.EndPoint);
        using var server = new ListedServer("Shared", roomSize: 2);
        RegisterResponse entry = await first.ListAsync(server.Request);
        // Registered through the first directory and read through the second, so the entry must
        // lie in the shared store.
        Assert.Equal(entry.Id, Assert.Single((await second.ServersAsync()).Servers).Id);

        // Players asking at once through either directory fill one room, then the next.
        var ask = new MatchRequest(RoomProtocol.Version, "eu-west", null);
        // The requests run at the same time, two through each directory. Places have to be counted
        // in the store, because separate counts could put three or four players in a room for two.
        MatchResponse?[] rooms = await Task.WhenAll(first.MatchAsync(ask), second.MatchAsync(ask), first.MatchAsync(ask), second.MatchAsync(ask));
        Assert.Equal([2, 2], rooms.GroupBy(r => r!.Room).Select(g => g.Count()));

        first.Process.Kill();
        // The second directory accepts the token that the first one issued, so a server can go on
        // beating after its directory has died.
        Assert.Equal(HttpStatusCode.NoContent, await second.BeatAsync(entry, new HeartbeatRequest(4, [])));
        Assert.Equal(entry.Id, Assert.Single((await second.ServersAsync()).Servers).Id);
        Assert.NotNull(await second.MatchAsync(ask));
        Assert.Equal(HttpStatusCode.OK, (await second.Http.GetAsync("/readyz")).StatusCode);
        string metrics = await second.Http.GetStringAsync("/metrics");
        Assert.Contains("directory_servers 1", metrics);
        Assert.Contains("directory_matches_total{result=\"placed\"}", metrics);
    }

    [Fact]
    public async Task Without_its_store_the_directory_lives_but_is_not_ready()
    {
        // Nothing listens on the chosen port. The process must still start and answer /healthz,
        // while /readyz reports that it cannot serve requests yet.
        using var directory = new DirectoryRig("--open", "--redis", $"127.0.0.1:{FreePorts.Tcp()}");
        Assert.Equal(HttpStatusCode.OK, (await directory.Http.GetAsync("/healthz")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await directory.Http.GetAsync("/readyz")).StatusCode);
        Assert.True(PrintedLines.Soon(directory.Process.Lines, "[error] Redis at"), directory.Log);
    }

    /// <summary>
    /// Takes the body as raw text, so that a test can send JSON which is malformed or out of range.
    /// </summary>
    private static HttpRequestMessage Post(string path, string json) =>
        new(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };

    /// <summary>
    /// Uses the entry's own token unless another is given, which is how the case with someone
    /// else's token is made.
    /// </summary>
    private static HttpRequestMessage Beat(RegisterResponse entry, string json, string? token = null)
    {
        HttpRequestMessage request = Post($"/servers/{entry.Id}/heartbeat", json);
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token ?? entry.Token);
        return request;
    }

    private static string JsonOf(RegisterRequest request) => System.Text.Json.JsonSerializer.Serialize(request, DirectoryJson.Default.RegisterRequest);
}
