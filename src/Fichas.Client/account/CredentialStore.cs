using System.Security.Cryptography;
using System.Text;
using Fichas.Platform;

namespace Fichas.Client.Account;

/// <summary>A place that keeps the saved password of a login out of the clear.</summary>
public interface ICredentialStore
{
    /// <summary>A short name for the log.</summary>
    string Name { get; }

    /// <summary>Keeps <paramref name="password"/> for <paramref name="login"/> in place of any earlier one.
    /// False when the store could not do it.</summary>
    bool TrySave(string login, string password);

    /// <summary>The password kept for <paramref name="login"/> (null when there is none). False when the store
    /// could not be asked.</summary>
    bool TryLoad(string login, out string? password);

    /// <summary>Forgets every password this store keeps for the client.</summary>
    bool TryClear();
}

/// <summary>
/// The password store of the client: the desktop's Secret Service when a session bus offers one, otherwise
/// (or when it fails) a file encrypted with AES-GCM under a random key kept in its own file, readable by the
/// user alone.
/// </summary>
public sealed class CredentialStore
{
    private readonly ICredentialStore? preferred;
    private readonly ICredentialStore fallback;

    public CredentialStore(ICredentialStore? preferred, ICredentialStore fallback)
    {
        this.preferred = preferred;
        this.fallback = fallback;
    }

    /// <summary>The store for a data folder: Secret Service if reachable, the encrypted file otherwise.</summary>
    public static CredentialStore ForDataDir(string dataDir) =>
        new(SecretServiceStore.TryCreate(), new EncryptedFileStore(dataDir));

    public ICredentialStore? Preferred => preferred;
    public ICredentialStore Fallback => fallback;

    /// <summary>Keeps the password of <paramref name="login"/>; an empty password forgets it.</summary>
    public void Save(string login, string password)
    {
        if (password.Length == 0)
        {
            preferred?.TryClear();
            fallback.TryClear();
            return;
        }
        if (preferred != null && preferred.TrySave(login, password))
        {
            fallback.TryClear(); // no stale copy behind
            return;
        }
        if (!fallback.TrySave(login, password))
            Log.Line("SaveSystem: a senha não pôde ser guardada");
    }

    /// <summary>The password kept for <paramref name="login"/>, or the empty text.</summary>
    public string Load(string login)
    {
        if (preferred != null && preferred.TryLoad(login, out var fromPreferred) && fromPreferred != null)
            return fromPreferred;
        return fallback.TryLoad(login, out var fromFile) && fromFile != null ? fromFile : "";
    }
}

/// <summary>
/// The password encrypted with AES-GCM in <c>senha.dat</c>, under a random 256-bit key in <c>senha.key</c>.
/// Both files are created readable and writable by the user alone. The login is bound to the ciphertext as
/// associated data, so the password of one login never fills in another.
/// </summary>
public sealed class EncryptedFileStore : ICredentialStore
{
    public const string KeyFileName = "senha.key";
    public const string SecretFileName = "senha.dat";
    private static readonly byte[] Magic = "FCS1"u8.ToArray();
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;

    private readonly string dataDir;

    public EncryptedFileStore(string dataDir) => this.dataDir = dataDir;

    public string Name => "arquivo cifrado";
    public string KeyPath => Path.Combine(dataDir, KeyFileName);
    public string SecretPath => Path.Combine(dataDir, SecretFileName);

    public bool TrySave(string login, string password)
    {
        try
        {
            var key = LoadOrCreateKey();
            var plain = Encoding.UTF8.GetBytes(password);
            var nonce = RandomNumberGenerator.GetBytes(NonceSize);
            var cipher = new byte[plain.Length];
            var tag = new byte[TagSize];
            using (var aes = new AesGcm(key, TagSize))
                aes.Encrypt(nonce, plain, cipher, tag, Encoding.UTF8.GetBytes(login));
            CryptographicOperations.ZeroMemory(plain);
            var file = new byte[Magic.Length + NonceSize + TagSize + cipher.Length];
            Magic.CopyTo(file, 0);
            nonce.CopyTo(file, Magic.Length);
            tag.CopyTo(file, Magic.Length + NonceSize);
            cipher.CopyTo(file, Magic.Length + NonceSize + TagSize);
            PrivateFile.WriteAtomically(SecretPath, file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Line("SaveSystem: falha ao cifrar a senha: " + ex.GetType().Name);
            return false;
        }
    }

    public bool TryLoad(string login, out string? password)
    {
        password = null;
        try
        {
            if (!File.Exists(SecretPath) || !File.Exists(KeyPath)) return true;
            var key = File.ReadAllBytes(KeyPath);
            var file = File.ReadAllBytes(SecretPath);
            if (key.Length != KeySize || file.Length < Magic.Length + NonceSize + TagSize
                || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
                return true;
            var nonce = file.AsSpan(Magic.Length, NonceSize);
            var tag = file.AsSpan(Magic.Length + NonceSize, TagSize);
            var cipher = file.AsSpan(Magic.Length + NonceSize + TagSize);
            var plain = new byte[cipher.Length];
            using (var aes = new AesGcm(key, TagSize))
                aes.Decrypt(nonce, cipher, tag, plain, Encoding.UTF8.GetBytes(login));
            password = Encoding.UTF8.GetString(plain);
            CryptographicOperations.ZeroMemory(plain);
            return true;
        }
        catch (AuthenticationTagMismatchException)
        {
            return true; // another login's password, or a damaged file: nothing for this login
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Line("SaveSystem: falha ao ler a senha cifrada: " + ex.GetType().Name);
            return false;
        }
    }

    public bool TryClear()
    {
        try
        {
            if (File.Exists(SecretPath)) File.Delete(SecretPath);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Line("SaveSystem: falha ao apagar a senha cifrada: " + ex.GetType().Name);
            return false;
        }
    }

    private byte[] LoadOrCreateKey()
    {
        if (File.Exists(KeyPath))
        {
            var existing = File.ReadAllBytes(KeyPath);
            if (existing.Length == KeySize)
            {
                PrivateFile.RestrictToUser(KeyPath);
                return existing;
            }
        }
        var key = RandomNumberGenerator.GetBytes(KeySize);
        PrivateFile.WriteAtomically(KeyPath, key);
        return key;
    }
}

/// <summary>Files only their owner may read: created with mode 0600, replaced in one rename.</summary>
internal static class PrivateFile
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void WriteAtomically(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        try
        {
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        RestrictToUser(path);
    }

    public static void RestrictToUser(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if ((File.GetUnixFileMode(path) & ~UserOnly) != 0) File.SetUnixFileMode(path, UserOnly);
    }
}
