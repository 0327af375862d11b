using System.Reflection;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Languages;

/// <summary>
/// The shipped languages, read from their data files with their icons, built once per game so filled
/// maps last the whole run. Faults in the files are logged as errors and fall back to English.
/// </summary>
public sealed class LanguageAssets
{
    /// <summary>Language number = index, as stored under "lang"; the first is the reference.</summary>
    private static readonly (string Code, Func<Texture2D> Icon)[] Shipped =
    [
        ("en", LanguageFlags.English),
        ("ru", LanguageFlags.Russian),
        ("de", LanguageFlags.German),
        ("es", LanguageFlags.Spanish),
        ("fr", LanguageFlags.French),
        ("el", LanguageFlags.Greek),
    ];

    private LanguageAssets(LanguageSettings[] all, List<string> problems)
    {
        All = all;
        Problems = problems;
    }

    public LanguageSettings[] All { get; }

    /// <summary>What was wrong with the data files, one line each; empty for a sound set.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The engine's languages, loaded and checked on first use.</summary>
    public static LanguageAssets Of(GameEngine engine)
    {
        LanguageAssets? assets = engine.Services.Find<LanguageAssets>();
        if (assets is null)
        {
            assets = Load(ReadShipped);
            foreach (string problem in assets.Problems)
            {
                engine.Log.Error("translations: " + problem);
            }

            engine.Services.Set(assets);
        }

        return assets;
    }

    /// <summary>Builds the shipped languages from the files <paramref name="read"/> gives by code (null when missing).</summary>
    public static LanguageAssets Load(Func<string, string?> read)
    {
        var problems = new List<string>();
        var codes = new string[Shipped.Length];
        var files = new LanguageFile?[Shipped.Length];
        for (int i = 0; i < Shipped.Length; i++)
        {
            codes[i] = Shipped[i].Code;
            string? content = read(codes[i]);
            files[i] = content is null ? null : LanguageFile.Parse(codes[i], content, problems);
        }

        LanguageSettings[] all = LanguageTable.Build(codes, files, problems);
        for (int i = 0; i < all.Length; i++)
        {
            all[i].lanIco = Shipped[i].Icon();
        }

        return new LanguageAssets(all, problems);
    }

    /// <summary>The text of a shipped language file, or null when the build carries none.</summary>
    public static string? ReadShipped(string code)
    {
        using Stream? stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"CityDrive.Game.Languages.{code}.lang");
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
