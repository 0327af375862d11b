using System.Numerics;
using CityDrive.Net.Client;
using CityDrive.Net.Protocol;

namespace CityDrive.Tests.Net;

/// <summary>Client messages built by hand, well formed or not, for a <see cref="RawPeer"/> to send.</summary>
internal static class Packets
{
    public static byte[] Join(string room, string nickName) => Build(w =>
    {
        w.WriteByte((byte)MessageType.JoinOrCreate);
        w.WriteString(room);
        w.WriteString(nickName);
    });

    public static byte[] Instantiate(string template, Vector3 position, params int[] viewIds) => Build(w =>
    {
        w.WriteByte((byte)MessageType.Instantiate);
        w.WriteString(template);
        w.WriteVector3(position);
        w.WriteQuaternion(Quaternion.Identity);
        w.WriteByte((byte)viewIds.Length);
        foreach (int id in viewIds)
        {
            w.WriteInt(id);
        }
    });

    public static byte[] Call(int viewId, string method, bool buffered, params object[] args) => Build(w =>
    {
        w.WriteByte((byte)MessageType.RemoteCall);
        w.WriteInt(viewId);
        w.WriteBool(buffered);
        w.WriteString(method);
        Assert.Null(CallArguments.Write(w, args));
    });

    /// <summary>A state packet for one view holding the probe car's five values, <paramref name="extraBytes"/> longer (or shorter).</summary>
    public static byte[] State(int viewId, float steer, int extraBytes = 0) => Build(w =>
    {
        var stream = new StateStream();
        stream.BeginWrite(layout: null);
        stream.Write(steer);
        stream.Write(0f);
        stream.Write(Vector3.Zero);
        stream.Write(Quaternion.Identity);
        stream.Write(Vector3.Zero);
        byte[] state = [.. stream.Written, .. new byte[Math.Max(0, extraBytes)]];
        w.WriteByte((byte)MessageType.State);
        w.WriteByte(1);
        w.WriteInt(viewId);
        w.WriteUShort((ushort)(state.Length + Math.Min(0, extraBytes)));
        w.WriteBytes(state.AsSpan(0, state.Length + Math.Min(0, extraBytes)));
    });

    public static byte[] Build(Action<WireWriter> write)
    {
        var writer = new WireWriter(RoomProtocol.MaxMessageBytes * 2);
        write(writer);
        Assert.False(writer.Overflowed);
        return writer.Written.ToArray();
    }
}
