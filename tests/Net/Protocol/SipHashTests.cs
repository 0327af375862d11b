/*
 * Pins SipHash.Hash to known results, so a change that alters one of them fails here.
 */
using CityDrive.Net.Protocol;

namespace CityDrive.Tests.Net.Protocol;

public class SipHashTests
{
    // The reference vectors of SipHash-2-4: key 00..0f, message 00..(length - 1).
    [Theory]
    [InlineData(0, 0x726fdb47dd0e0e31UL)]
    [InlineData(8, 0x93f5f5799a932462UL)]
    [InlineData(15, 0xa129ca6149be45e5UL)]
    public void It_gives_the_reference_hashes(int length, ulong expected)
    {
        byte[] key = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray();
        // Lengths 0, 8 and 15 give no bytes, one full 8-byte word, and a word with 7 bytes over.
        byte[] message = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        Assert.Equal(expected, SipHash.Hash(key, message));
    }
}
