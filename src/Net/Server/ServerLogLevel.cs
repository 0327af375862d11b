/*
 * Ranks server log lines by severity, rising with the number.
 */
namespace CityDrive.Net.Server;

public enum ServerLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
