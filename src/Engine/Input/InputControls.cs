/*
 * Builds, once, the lookup tables that turn device, control and usage names into integer ids. The
 * static constructor registers the controls through Add and then builds the usages from the ids
 * just given. After that the tables are only read: a name goes to a device index, then to a
 * control id, and the id leads back to its name and device.
 */
namespace Engine;

/// <summary>
/// The fixed table of devices, controls and usages. Every control has a small integer id so that
/// bindings are resolved once, when an asset is built, and dispatch compares integers.
/// </summary>
internal static class InputControls
{
    public const int Keyboard = 0;
    public const int Mouse = 1;

    /// <summary>
    /// Indexed by the device constants, as is s_byDevice, so a new device needs an entry at the
    /// same position in both.
    /// </summary>
    private static readonly string[] s_deviceNames = ["Keyboard", "Mouse"];
    /// <summary>
    /// A control's id is its index here and in s_controlDevices, so the two lists must grow
    /// together.
    /// </summary>
    private static readonly List<string> s_controlNames = [];
    private static readonly List<int> s_controlDevices = [];
    private static readonly Dictionary<string, int>[] s_byDevice =
    [
        new(StringComparer.OrdinalIgnoreCase),
        new(StringComparer.OrdinalIgnoreCase),
    ];

    private static readonly Dictionary<string, int[]> s_usages = new(StringComparer.OrdinalIgnoreCase);

    static InputControls()
    {
        foreach (string name in new[] { "escape", "enter", "space", "backspace", "f11", "leftArrow", "rightArrow", "upArrow", "downArrow" })
        {
            Add(Keyboard, name);
        }

        // Ids follow registration order: the nine named keys take 0 to 8, so 'a' is 9 and 'z' is
        // 34.
        for (char c = 'a'; c <= 'z'; c++)
        {
            Add(Keyboard, c.ToString());
        }

        for (char c = '0'; c <= '9'; c++)
        {
            Add(Keyboard, c.ToString());
        }

        foreach (string name in new[] { "leftButton", "rightButton", "middleButton", "backButton", "forwardButton" })
        {
            Add(Mouse, name);
        }

        // Usages come last because these lookups throw for a control not yet added.
        s_usages["Back"] = [s_byDevice[Keyboard]["escape"], s_byDevice[Mouse]["backButton"]];
        s_usages["Submit"] = [s_byDevice[Keyboard]["enter"]];
        s_usages["PrimaryAction"] = [s_byDevice[Mouse]["leftButton"]];
    }

    public static int DeviceCount => s_deviceNames.Length;

    public static string DescribeDevices => "<Keyboard>, <Mouse> (alias <Pointer>) or *";

    public static string DescribeUsages => "{" + string.Join("}, {", s_usages.Keys) + "}";

    public static string DeviceName(int device) => s_deviceNames[device];

    public static int DeviceOf(int control) => s_controlDevices[control];

    public static string ControlName(int control) => s_controlNames[control];

    /// <summary>Finds a device by name (case-insensitive); <c>Pointer</c> is the mouse. Allocates nothing.</summary>
    public static bool TryGetDevice(string name, out int device)
    {
        if (string.Equals(name, "Keyboard", StringComparison.OrdinalIgnoreCase))
        {
            device = Keyboard;
            return true;
        }

        if (string.Equals(name, "Mouse", StringComparison.OrdinalIgnoreCase) || string.Equals(name, "Pointer", StringComparison.OrdinalIgnoreCase))
        {
            device = Mouse;
            return true;
        }

        // No device has index -1; passing it on to DeviceName or TryGetControl would throw.
        device = -1;
        return false;
    }

    /// <summary>Finds a control of <paramref name="device"/> by name (case-insensitive). Allocates nothing.</summary>
    public static bool TryGetControl(int device, string name, out int control) => s_byDevice[device].TryGetValue(name, out control);

    /// <summary>
    /// Hands out the table's own array, so callers must not write to it; on a miss it is null
    /// despite its type.
    /// </summary>
    public static bool TryGetUsage(string usage, out int[] controls) => s_usages.TryGetValue(usage, out controls!);

    public static string DescribeControls(int device) => string.Join(", ", s_byDevice[device].Keys);

    private static void Add(int device, string name)
    {
        // The count before the append is the new id. A name repeated on one device, even in other
        // casing, throws here before either list grows.
        s_byDevice[device].Add(name, s_controlNames.Count);
        s_controlNames.Add(name);
        s_controlDevices.Add(device);
    }
}
