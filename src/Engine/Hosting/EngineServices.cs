using Engine.Audio;
using Engine.Drawing;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>What a host plugs into the runtime: clock, storage, screen, input, sound and platform facts.</summary>
public sealed class EngineServices
{
    public IClock Clock { get; set; } = new SystemClock();
    public IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();
    public IRenderBackend Renderer { get; set; } = new NullRenderBackend();
    public IInputSource? Input { get; set; }
    public IAudioBackend? Audio { get; set; }
    public int RandomSeed { get; set; } = Environment.TickCount;

    /// <summary>Folder for saved files; absolute and never empty.</summary>
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "snakes-data");

    /// <summary>Folder of the game's own files.</summary>
    public string DataPath { get; set; } = AppContext.BaseDirectory;

    public string Version { get; set; } = "1.0.0";

    /// <summary>The display's refresh rate in hertz, as the host reads it.</summary>
    public int RefreshRate { get; set; } = 60;

    /// <summary>Platform identity reported to game code.</summary>
    public string PlatformName { get; set; } = "Desktop";

    /// <summary>Enables keys meant for development builds only. Off unless a host turns it on.</summary>
    public bool DevelopmentKeys { get; set; }

    /// <summary>
    /// A scene the host was asked to open instead of the game's first menu (smoke runs of one scene); none
    /// for a normal start. The game decides when it opens it and refuses a name it has not registered.
    /// </summary>
    public string? RequestedScene { get; set; }

    /// <summary>Whether the internet may be reachable; the desktop answers whether a non-loopback network interface is up.</summary>
    public Func<bool> InternetReachable { get; set; } = NetworkProbe.AnyInterfaceUp;

    /// <summary>Game assemblies scanned for <see cref="StartupHookAttribute"/> methods.</summary>
    public List<System.Reflection.Assembly> StartupAssemblies { get; } = new();
}

/// <summary>The desktop's answer to "is there a network": some interface other than loopback is up.</summary>
public static class NetworkProbe
{
    public static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var ni in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
                    && ni.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback)
                {
                    return true;
                }
            }
        }
        catch (System.Net.NetworkInformation.NetworkInformationException)
        {
            // No interface list to read: treat as offline.
        }
        return false;
    }
}
