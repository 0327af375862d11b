/*
 * Checks how mapping lines given as a string and lines read from a file in a data folder are
 * joined into one newline-separated text, and which lines are dropped with a warning. A temporary
 * folder and an in-memory log sink belong to each test instance.
 */
using CityDrive.Engine.Core;
using CityDrive.Engine.Input;
using CityDrive.Tests.Engine.Storage;

namespace CityDrive.Tests.Engine.Input;

public sealed class GamepadMappingsTests : IDisposable
{
    private const string PadA = "03000000de2800000112000001000000,Pad A,a:b0,b:b1,platform:Linux,";
    private const string PadB = "030000005e0400008e02000010010000,Pad B,a:b0,leftx:a0,platform:Linux,";

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Logger _log = new();

    public GamepadMappingsTests() => _log.AddSink(_sink);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheEnvironmentAndTheDataFolderFileAddTheirMappingsAndAnythingElseIsLeftOutWithALogLine()
    {
        // The carriage return after PadB must not reach the result. The comment and the blank line
        // are not counted; "not a mapping" and ",," make up the 2 in the warning.
        File.WriteAllText(_folder.File(GamepadMappings.FileName), $"# a comment\n\n{PadB}\r\nnot a mapping\n,,\n");

        string mappings = GamepadMappings.Collect(PadA, _folder.Path, _log);

        Assert.Equal($"{PadA}\n{PadB}", mappings);
        Assert.True(_sink.Contains(LogLevel.Warning, "2 line(s)"));
    }

    [Fact]
    public void WithoutEitherThereAreNoneAndNothingIsSaid()
    {
        Assert.Equal("", GamepadMappings.Collect(null, _folder.Path, _log));
        Assert.Empty(_sink.Lines);
    }
}
