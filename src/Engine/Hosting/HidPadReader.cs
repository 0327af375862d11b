/*
 * Open builds the HID manager on the caller's thread and registers the callbacks, then starts Run,
 * which schedules the manager on its own thread's run loop. From there the system calls
 * DeviceCame, ValueChanged and DeviceWent on that thread, and each finds its reader through the GC
 * handle passed as context. The callbacks alone touch the device dictionary, so it needs no lock;
 * the device list, read by other threads, is locked, and a counter tells them when it changed.
 * Dispose must end the thread before it frees the handle, since a callback may still resolve it
 * until then.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Reads the game pads and joysticks of macOS through the system's HID manager on a thread of its own:
/// the manager calls back with every button or hat value as it changes, so each press is counted into
/// its device's tally, however short.
/// </summary>
internal sealed unsafe partial class HidPadReader : IPadDeviceReader
{
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const string IOKit = "/System/Library/Frameworks/IOKit.framework/IOKit";
    private const uint Utf8 = 0x08000100;
    /// <summary>
    /// Tells CFNumberCreate how wide the integer behind the pointer is, so it must agree with the
    /// int that CFNumber passes.
    /// </summary>
    private const nint SInt32Number = 3;
    /// <summary>
    /// The stop flag is looked at between run loop turns, so this is roughly how long Dispose may
    /// wait for the thread.
    /// </summary>
    private const double WakeSeconds = 0.25;

    // Joysticks, game pads and multi-axis controllers of the generic desktop page.
    private static readonly int[] PadUsages = [0x04, 0x05, 0x08];

    /// <summary>
    /// Keyed by the system's device reference, which is how a changed value is traced back to its
    /// tally.
    /// </summary>
    private readonly Dictionary<IntPtr, ReadPadDevice> _byDevice = [];
    /// <summary>
    /// The same devices in order of arrival, for other threads; lock it for any access.
    /// </summary>
    private readonly List<ReadPadDevice> _devices = [];
    /// <summary>
    /// Set once the manager has been opened or has failed, so that Open can return with Problem
    /// already decided.
    /// </summary>
    private readonly ManualResetEventSlim _started = new();
    private readonly Thread _thread;
    /// <summary>
    /// Keeps this object alive and gives native code a stable value to hand back, as a managed
    /// reference could not be passed.
    /// </summary>
    private GCHandle _self;
    private IntPtr _manager;
    private int _changes;
    /// <summary>
    /// Counts up and never down, so a pad plugged in again gets a new label. PadDevices.Match finds
    /// devices by label and name together, so this is what tells two identical pads apart.
    /// </summary>
    private int _numbered;
    private volatile bool _stopping;

    private HidPadReader()
    {
        _self = GCHandle.Alloc(this);
        // A background thread does not keep the process running if Dispose is never called.
        _thread = new Thread(Run) { IsBackground = true, Name = "HID pads" };
    }

    /// <summary>Starts reading; where the HID manager cannot be had it reads nothing and says why.</summary>
    public static HidPadReader Open()
    {
        var reader = new HidPadReader();
        try
        {
            reader.CreateManager();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The thread is never started on this path, so the device list stays empty and Dispose
            // has nothing to join.
            reader.Problem = $"the system's HID manager cannot be had: {e.Message}";
            return reader;
        }

        // With no manager, CreateManager has already set Problem and there is nothing to run.
        if (reader._manager != IntPtr.Zero)
        {
            reader._thread.Start();
            // The wait is bounded so that a slow system cannot hold up the caller; after a timeout
            // the thread carries on and devices still appear later.
            reader._started.Wait(TimeSpan.FromSeconds(2));
        }

        return reader;
    }

    /// <summary>The quick presses of the library's pads, matched by name; the numbered buttons are learned from the library.</summary>
    public static TalliedPadPresses OpenPadPresses() =>
        new(Open(), PadDevices.Match, () => new PadButtonMap(HidPadCodes.Layout, HidPadCodes.CodeCount), learns: true);

    public string Kind => "HID game pad";

    public string? Problem { get; private set; }

    public int Changes => Volatile.Read(ref _changes);

    public IReadOnlyList<ReadPadDevice> Devices()
    {
        // The copy lets a caller walk the list while devices come and go on the reading thread.
        lock (_devices)
        {
            return _devices.ToList();
        }
    }

    /// <summary>
    /// Sets the manager field last, after filter and callbacks are in place; a zero field tells
    /// Open not to start the thread.
    /// </summary>
    private void CreateManager()
    {
        IntPtr manager = IOHIDManagerCreate(IntPtr.Zero, 0);
        if (manager == IntPtr.Zero)
        {
            Problem = "the system gave no HID manager";
            return;
        }

        IntPtr matching = PadMatching();
        IOHIDManagerSetDeviceMatchingMultiple(manager, matching);
        // PadMatching hands over an array this method owns, so its reference is given up here.
        CFRelease(matching);
        IntPtr context = GCHandle.ToIntPtr(_self);
        IOHIDManagerRegisterDeviceMatchingCallback(manager, &DeviceCame, context);
        IOHIDManagerRegisterDeviceRemovalCallback(manager, &DeviceWent, context);
        IOHIDManagerRegisterInputValueCallback(manager, &ValueChanged, context);
        _manager = manager;
    }

    private void Run()
    {
        try
        {
            // The export is a variable that holds the mode string, so its address is read through
            // once. The callback tables in PadMatching are structures and are passed by address
            // instead.
            IntPtr mode = *(IntPtr*)NativeLibrary.GetExport(NativeLibrary.Load(CoreFoundation), "kCFRunLoopDefaultMode");
            // A run loop belongs to its thread, so scheduling has to happen here for the callbacks
            // to arrive on this thread.
            IOHIDManagerScheduleWithRunLoop(_manager, CFRunLoopGetCurrent(), mode);
            int opened = IOHIDManagerOpen(_manager, 0);
            if (opened != 0)
            {
                Problem = $"the system's HID manager would not open (0x{opened:x8})";
            }

            _started.Set();
            while (Problem is null && !_stopping)
            {
                // The final 0 keeps the loop handling events for the whole interval instead of
                // returning after the first one.
                CFRunLoopRunInMode(mode, WakeSeconds, 0);
            }

            IOHIDManagerUnscheduleFromRunLoop(_manager, CFRunLoopGetCurrent(), mode);
            IOHIDManagerClose(_manager, 0);
        }
        catch (Exception e)
        {
            // An exception leaving a thread would end the process, so it becomes a Problem; a
            // reason found earlier is kept.
            Problem ??= $"the system's HID manager failed: {e.Message}";
        }
        finally
        {
            // Covers a failure before the first Set, where Open would otherwise wait out its full
            // two seconds. Setting it twice does no harm.
            _started.Set();
            CFRelease(_manager);
        }
    }

    /// <summary>Stops the thread; called before the window closes.</summary>
    public void Dispose()
    {
        // A second call must stop here, because freeing the handle twice would throw.
        if (_stopping)
        {
            return;
        }

        _stopping = true;
        // Join throws on a thread that was never started, which is the case when no manager was
        // had.
        if (_thread.IsAlive)
        {
            _thread.Join();
        }

        _self.Free();
        _started.Dispose();
    }

    /// <summary>
    /// Builds an array of one dictionary per entry of PadUsages, each asking for the generic
    /// desktop page and that usage; a device that fits any of them matches. The caller must release
    /// the array.
    /// </summary>
    private static IntPtr PadMatching()
    {
        IntPtr core = NativeLibrary.Load(CoreFoundation);
        IntPtr keyCallbacks = NativeLibrary.GetExport(core, "kCFTypeDictionaryKeyCallBacks");
        IntPtr valueCallbacks = NativeLibrary.GetExport(core, "kCFTypeDictionaryValueCallBacks");
        IntPtr arrayCallbacks = NativeLibrary.GetExport(core, "kCFTypeArrayCallBacks");
        IntPtr pageKey = CFString("DeviceUsagePage"), usageKey = CFString("DeviceUsage");
        IntPtr page = CFNumber((int)HidPadCodes.GenericDesktopPage);
        var dictionaries = new IntPtr[PadUsages.Length];
        IntPtr* keys = stackalloc IntPtr[] { pageKey, usageKey };
        IntPtr* values = stackalloc IntPtr[] { page, IntPtr.Zero };
        for (int i = 0; i < PadUsages.Length; i++)
        {
            // Only the usage slot changes per round: 0x04, 0x05, then 0x08, beside the same page.
            // The dictionary retains its values through the callbacks given, so the local
            // reference can go at once.
            values[1] = CFNumber(PadUsages[i]);
            dictionaries[i] = CFDictionaryCreate(IntPtr.Zero, keys, values, 2, keyCallbacks, valueCallbacks);
            CFRelease(values[1]);
        }

        IntPtr array;
        fixed (IntPtr* items = dictionaries)
        {
            array = CFArrayCreate(IntPtr.Zero, items, dictionaries.Length, arrayCallbacks);
        }

        // The array now holds its own references to the dictionaries.
        foreach (IntPtr dictionary in dictionaries)
        {
            CFRelease(dictionary);
        }

        CFRelease(page);
        CFRelease(pageKey);
        CFRelease(usageKey);
        return array;
    }

    private static IntPtr CFString(string text)
    {
        // The native function reads up to a zero byte, which GetBytes does not add. The caller
        // owns the string returned.
        byte[] bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* chars = bytes)
        {
            return CFStringCreateWithCString(IntPtr.Zero, chars, Utf8);
        }
    }

    private static IntPtr CFNumber(int value) => CFNumberCreate(IntPtr.Zero, SInt32Number, &value);

    /// <summary>
    /// Gives an empty string when the device has no product name, when the property is not a
    /// string, or when it does not fit 256 bytes with its closing zero.
    /// </summary>
    private static string ProductName(IntPtr device)
    {
        IntPtr key = CFString("Product");
        // A property obtained by a Get function is borrowed, so unlike the key it is not released.
        IntPtr product = IOHIDDeviceGetProperty(device, key);
        CFRelease(key);
        byte* buffer = stackalloc byte[256];
        if (product == IntPtr.Zero || CFGetTypeID(product) != CFStringGetTypeID() || CFStringGetCString(product, buffer, 256, Utf8) == 0)
        {
            return "";
        }

        return Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
    }

    private static HidPadReader? Of(IntPtr context) =>
        context == IntPtr.Zero ? null : GCHandle.FromIntPtr(context).Target as HidPadReader;

    // The callbacks come on the reading thread; a fault must not leave it, as nothing above could catch it.
    [UnmanagedCallersOnly]
    private static void DeviceCame(IntPtr context, int result, IntPtr sender, IntPtr device)
    {
        try
        {
            // A device reported twice keeps its first entry, and with it the presses already
            // counted.
            if (Of(context) is not { } reader || reader._byDevice.ContainsKey(device))
            {
                return;
            }

            string name = ProductName(device);
            var read = new ReadPadDevice($"HID device {++reader._numbered} ({name})", name, new PadPressTally(HidPadCodes.CodeCount));
            reader._byDevice[device] = read;
            lock (reader._devices)
            {
                reader._devices.Add(read);
            }

            // Raised after the list is updated, so whoever sees the new number also finds the new
            // list.
            Interlocked.Increment(ref reader._changes);
        }
        catch (Exception)
        {
            // The device is then not read; the library still reads it once a frame.
        }
    }

    [UnmanagedCallersOnly]
    private static void DeviceWent(IntPtr context, int result, IntPtr sender, IntPtr device)
    {
        try
        {
            if (Of(context) is not { } reader || !reader._byDevice.Remove(device, out ReadPadDevice? read))
            {
                return;
            }

            // No further values come from a device that is gone, so a button held at that moment
            // would never get its own release.
            read.Tally.ReleaseAll();
            lock (reader._devices)
            {
                reader._devices.Remove(read);
            }

            Interlocked.Increment(ref reader._changes);
        }
        catch (Exception)
        {
            // Nothing to undo: the device is gone either way.
        }
    }

    [UnmanagedCallersOnly]
    private static void ValueChanged(IntPtr context, int result, IntPtr sender, IntPtr value)
    {
        try
        {
            IntPtr element = IOHIDValueGetElement(value);
            // The value names its element and the element its device; values from a device not in
            // the dictionary are dropped.
            if (Of(context) is not { } reader || !reader._byDevice.TryGetValue(IOHIDElementGetDevice(element), out ReadPadDevice? read))
            {
                return;
            }

            uint page = IOHIDElementGetUsagePage(element), usage = IOHIDElementGetUsage(element);
            long now = IOHIDValueGetIntegerValue(value);
            // One hat value settles all four directions, so moving on also releases the old one.
            // With a range of 0 to 7, value 1 holds up and right, value 2 right alone, and 8 none.
            if (page == HidPadCodes.GenericDesktopPage && usage == HidPadCodes.HatUsage)
            {
                (bool up, bool right, bool down, bool left) = HidPadCodes.Hat(now, IOHIDElementGetLogicalMin(element), IOHIDElementGetLogicalMax(element));
                read.Tally.Set(HidPadCodes.HatUp, up);
                read.Tally.Set(HidPadCodes.HatRight, right);
                read.Tally.Set(HidPadCodes.HatDown, down);
                read.Tally.Set(HidPadCodes.HatLeft, left);
            }
            else if (HidPadCodes.ButtonCode(page, usage) is int code and >= 0)
            {
                read.Tally.Set(code, now != 0);
            }
        }
        catch (Exception)
        {
            // A value that cannot be read is one press fewer, never a stopped thread.
        }
    }

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFStringCreateWithCString(IntPtr allocator, byte* text, uint encoding);

    /// <summary>
    /// The native Boolean is a single byte, 0 meaning the text could not be written.
    /// </summary>
    [LibraryImport(CoreFoundation)]
    private static partial byte CFStringGetCString(IntPtr text, byte* buffer, nint size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFNumberCreate(IntPtr allocator, nint type, void* value);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFDictionaryCreate(IntPtr allocator, IntPtr* keys, IntPtr* values, nint count, IntPtr keyCallbacks, IntPtr valueCallbacks);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFArrayCreate(IntPtr allocator, IntPtr* values, nint count, IntPtr callbacks);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(IntPtr item);

    [LibraryImport(CoreFoundation)]
    private static partial nuint CFGetTypeID(IntPtr item);

    [LibraryImport(CoreFoundation)]
    private static partial nuint CFStringGetTypeID();

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFRunLoopGetCurrent();

    [LibraryImport(CoreFoundation)]
    private static partial int CFRunLoopRunInMode(IntPtr mode, double seconds, byte returnAfterSourceHandled);

    [LibraryImport(IOKit)]
    private static partial IntPtr IOHIDManagerCreate(IntPtr allocator, uint options);

    [LibraryImport(IOKit)]
    private static partial void IOHIDManagerSetDeviceMatchingMultiple(IntPtr manager, IntPtr matching);

    /// <summary>
    /// The pointer's signature must match the static callbacks exactly: context, result, sender,
    /// then the device or value.
    /// </summary>
    [LibraryImport(IOKit)]
    private static partial void IOHIDManagerRegisterDeviceMatchingCallback(IntPtr manager, delegate* unmanaged<IntPtr, int, IntPtr, IntPtr, void> callback, IntPtr context);

    [LibraryImport(IOKit)]
    private static partial void IOHIDManagerRegisterDeviceRemovalCallback(IntPtr manager, delegate* unmanaged<IntPtr, int, IntPtr, IntPtr, void> callback, IntPtr context);

    [LibraryImport(IOKit)]
    private static partial void IOHIDManagerRegisterInputValueCallback(IntPtr manager, delegate* unmanaged<IntPtr, int, IntPtr, IntPtr, void> callback, IntPtr context);

    [LibraryImport(IOKit)]
    private static partial void IOHIDManagerScheduleWithRunLoop(IntPtr manager, IntPtr runLoop, IntPtr mode);

    [LibraryImport(IOKit)]
    private static partial void IOHIDManagerUnscheduleFromRunLoop(IntPtr manager, IntPtr runLoop, IntPtr mode);

    [LibraryImport(IOKit)]
    private static partial int IOHIDManagerOpen(IntPtr manager, uint options);

    [LibraryImport(IOKit)]
    private static partial int IOHIDManagerClose(IntPtr manager, uint options);

    [LibraryImport(IOKit)]
    private static partial IntPtr IOHIDDeviceGetProperty(IntPtr device, IntPtr key);

    [LibraryImport(IOKit)]
    private static partial IntPtr IOHIDValueGetElement(IntPtr value);

    [LibraryImport(IOKit)]
    private static partial nint IOHIDValueGetIntegerValue(IntPtr value);

    [LibraryImport(IOKit)]
    private static partial IntPtr IOHIDElementGetDevice(IntPtr element);

    [LibraryImport(IOKit)]
    private static partial uint IOHIDElementGetUsagePage(IntPtr element);

    [LibraryImport(IOKit)]
    private static partial uint IOHIDElementGetUsage(IntPtr element);

    [LibraryImport(IOKit)]
    private static partial nint IOHIDElementGetLogicalMin(IntPtr element);

    [LibraryImport(IOKit)]
    private static partial nint IOHIDElementGetLogicalMax(IntPtr element);
}
