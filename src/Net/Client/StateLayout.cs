using CityDrive.Net.Protocol;

namespace CityDrive.Net.Client;

/// <summary>The kinds of value a state stream carries, each with a fixed size on the wire.</summary>
internal enum StateKind : byte
{
    Float,
    Int,
    Bool,
    Unit,
    Vector3,
    HalfVector3,
    Quaternion,
}

/// <summary>
/// The kinds, in order, that one observer type writes and reads every tick. It is learned from the
/// first state this machine writes or reads whole for that type, so no value needs a type tag on
/// the wire and a state of the wrong size is refused before its observer sees it.
/// </summary>
internal sealed class StateLayout
{
    private readonly StateKind[] _kinds = new StateKind[RoomProtocol.MaxStateBytesPerView];
    private int _count;
    private int _size;

    public bool Known { get; private set; }

    /// <summary>Bytes of one state; meaningful once <see cref="Known"/>.</summary>
    public int Size => _size;

    public static int SizeOf(StateKind kind) => kind switch
    {
        StateKind.Float or StateKind.Int or StateKind.Quaternion => 4,
        StateKind.Bool or StateKind.Unit => 1,
        StateKind.Vector3 => 12,
        StateKind.HalfVector3 => 6,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static string NameOf(StateKind kind) => kind switch
    {
        StateKind.Float => "float",
        StateKind.Int => "int",
        StateKind.Bool => "bool",
        StateKind.Unit => "unit float",
        StateKind.Vector3 => "Vector3",
        StateKind.HalfVector3 => "half Vector3",
        StateKind.Quaternion => "Quaternion",
        _ => $"kind {(byte)kind}",
    };

    /// <summary>The kind at <paramref name="index"/>, or null past the end; only once known.</summary>
    public StateKind? KindAt(int index) => index < _count ? _kinds[index] : null;

    /// <summary>Starts learning again, unless the layout is already known.</summary>
    public void BeginLearning()
    {
        if (!Known)
        {
            _count = 0;
            _size = 0;
        }
    }

    public void Learn(StateKind kind)
    {
        if (!Known && _count < _kinds.Length)
        {
            _kinds[_count++] = kind;
            _size += SizeOf(kind);
        }
    }

    /// <summary>The state just written or read was whole: its kinds are the layout from now on.</summary>
    public void Confirm() => Known = true;
}

/// <summary>One layout per observer type, shared by every view that type observes.</summary>
internal sealed class StateLayouts
{
    private readonly Dictionary<Type, StateLayout> _byType = new();

    public StateLayout For(IStreamObserver observer)
    {
        Type type = observer.GetType();
        if (!_byType.TryGetValue(type, out StateLayout? layout))
        {
            layout = new StateLayout();
            _byType.Add(type, layout);
        }

        return layout;
    }
}
