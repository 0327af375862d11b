using CityDrive.Engine.Core;
using CityDrive.Engine.Hosting;
using CityDrive.Engine.Storage;
using CityDrive.Game.Content;
using CityDrive.Game.GameFlow;

namespace CityDrive.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"CityDrive: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        using var engine = new GameEngine(new EngineOptions
        {
            DataFolder = AppDataFolder.Resolve(options.DataDir),
            LogLevel = options.LogLevel,
        });
        GameContent.Register(engine);
        if (options.Mode is GameMode mode)
        {
            engine.Services.GetOrAdd<GameModeSettings>().gameMode = mode;
        }

        if (!engine.Scenes.LoadNow(options.Scene))
        {
            return 1;
        }

        IHost host = new HeadlessHost();
        host.Run(engine, options.Frames);
        return 0;
    }
}
