/*
 * Gives tests a Secret Service of their own and decides where such tests can run. The constructor
 * works in a fixed order: it starts the bus, reads its address, starts the keyring on that
 * address, unlocks it and polls until a store can be created. Both daemons keep their files in one
 * temporary folder, which goes last when everything is disposed. The two attributes set Skip in
 * their constructors, which makes xUnit report a test as skipped instead of running it.
 */
using System.Diagnostics;
using Fichas.Client.Account;

namespace Fichas.Client.Tests.Support;

/// <summary>
/// A private session bus with its own GNOME keyring, started by the test: dbus-daemon plus
/// gnome-keyring-daemon (secrets only), its login keyring unlocked with a throw-away password, its files in a
/// temporary folder. Nothing of the user's own desktop is touched.
/// </summary>
public sealed class PrivateKeyring : IDisposable
{
    private readonly Process bus;
    private readonly Process? keyring;
    private readonly TempDir home = new();

    public static bool CanRun => OnPath("dbus-daemon") && OnPath("gnome-keyring-daemon");

    public PrivateKeyring()
    {
        // With --nofork the daemon stays the process held here, so Dispose can end it;
        // --print-address=1 writes the address to standard output.
        bus = Start("dbus-daemon", "--session --nofork --print-address=1", null);
        var addressTask = bus.StandardOutput.ReadLineAsync();
        if (!addressTask.Wait(ScriptedServer.Patience) || string.IsNullOrEmpty(addressTask.Result))
            throw new InvalidOperationException("dbus-daemon gave no address");
        Address = addressTask.Result.Trim();

        keyring = Start("gnome-keyring-daemon", "--unlock --components=secrets --foreground", Address);
        // The daemon takes the password from standard input, and closing the stream marks its end.
        keyring.StandardInput.Write("senha-do-chaveiro-de-teste");
        keyring.StandardInput.Close();

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // A started process is not yet a service on the bus, so a null store means another try
        // every 50 ms, for at most ten seconds.
        while ((Store = SecretServiceStore.TryCreate(Address, "fichas-test")) == null)
        {
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException("the keyring never answered on the private bus");
            Thread.Sleep(50);
        }
    }

    public string Address { get; }
    public SecretServiceStore Store { get; }

    private Process Start(string program, string arguments, string? busAddress)
    {
        var info = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.Environment["HOME"] = home.Path;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home.Path, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home.Path, "config");
        info.Environment["XDG_RUNTIME_DIR"] = home.Path;
        info.Environment.Remove("DISPLAY");
        // The bus itself is started with null, since its address does not exist yet.
        if (busAddress != null) info.Environment["DBUS_SESSION_BUS_ADDRESS"] = busAddress;
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + program);
        // The error output is redirected, so it has to be read, even if only to be dropped; a full
        // pipe would block the daemon.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// An unset PATH becomes an empty string, whose single empty entry is skipped, so the answer is
    /// false.
    /// </summary>
    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    public void Dispose()
    {
        // The keyring goes before the bus it is connected to.
        foreach (var p in new[] { keyring, bus })
        {
            if (p == null) continue;
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(2000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        home.Dispose();
    }
}

/// <summary>Runs only where a private keyring can be started (dbus-daemon and gnome-keyring-daemon installed).</summary>
public sealed class KeyringFactAttribute : FactAttribute
{
    public KeyringFactAttribute()
    {
        if (!PrivateKeyring.CanRun) Skip = "dbus-daemon and gnome-keyring-daemon are not installed";
    }
}

/// <summary>Runs only inside a desktop session whose bus offers a Secret Service.</summary>
public sealed class SessionSecretServiceFactAttribute : FactAttribute
{
    public SessionSecretServiceFactAttribute()
    {
        // The checks build on each other: a bus address, a service on it, then a trial entry saved
        // and cleared, because a service can answer while its keyring is locked.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
            Skip = "no session bus";
        else if (SecretServiceStore.TryCreate(null, "fichas-test") is not { } store)
            Skip = "the session bus offers no Secret Service";
        else if (!store.TrySave("sonda", "sonda") || !store.TryClear())
            Skip = "the session keyring is locked (unlock it first: echo PASSWORD | gnome-keyring-daemon --unlock)";
    }
}
