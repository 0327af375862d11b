namespace CityDrive.Game.Screens;

/// <summary>The web pages the menu links to.</summary>
public static class MenuLinks
{
    public const string PrivacyPolicy = "https://citydrive.example.org/privacy";
    public const string Website = "https://citydrive.example.org/";
}
