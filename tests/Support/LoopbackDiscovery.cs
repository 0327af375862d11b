using System.Runtime.CompilerServices;
using CityDrive.Net.Client.Discovery;

namespace CityDrive.Tests.Support;

/// <summary>
/// Tests look for servers on this machine only: every game in this process, and every game or
/// server process a test starts, asks loopback instead of the LAN's broadcast address.
/// </summary>
internal static class LoopbackDiscovery
{
    [ModuleInitializer]
    internal static void KeepSearchesOnThisMachine() => Environment.SetEnvironmentVariable(DiscoveryTargets.Variable, "127.255.255.255");
}
