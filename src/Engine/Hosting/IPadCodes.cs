namespace CityDrive.Engine.Hosting;

/// <summary>
/// The button codes one pad device of the system reported since it was last drained: each press, even
/// one already released again, and what is held now. What a code means is the device's own numbering.
/// </summary>
internal interface IPadCodes
{
    /// <summary>The codes pressed since the last drain, a code once per press.</summary>
    ReadOnlySpan<int> Pressed { get; }

    /// <summary>Whether the code is held now.</summary>
    bool IsDown(int code);
}
