using System.Globalization;
using CityDrive.Engine.Core;

namespace CityDrive.Game.Languages;

/// <summary>Fills {0}, {1}... of a translated text; numbers are written the same in every language.</summary>
public static class TranslatedFormat
{
    /// <summary>A text that asks for more values than given is logged and shown unfilled, never thrown.</summary>
    public static string Fill(Logger log, string key, string text, object[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, values);
        }
        catch (FormatException)
        {
            log.Error($"translation of \"{key}\" asks for more than the {values.Length} values given");
            return text;
        }
    }
}
