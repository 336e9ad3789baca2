/*
 * Keeps one saved password per application tag in the desktop keyring, over D-Bus. TryCreate hands
 * out a store only after a trial conversation succeeds, and each later operation goes through Run,
 * which opens a new connection, performs the calls on it and turns an exception or a timeout into
 * false. A secret can travel only within a session, so saving and loading both open one first, on
 * the same connection. Nothing is kept between operations except the bus address and the tag. The
 * message builders at the end write arguments in the exact order of the D-Bus signature they
 * declare.
 */
using System.Text;
using Fichas.Platform;
using Tmds.DBus.Protocol;

namespace Fichas.Client.Account;

/// <summary>
/// The password in the desktop's keyring through the freedesktop Secret Service API on the session bus
/// (GNOME Keyring, KWallet). Items carry the attributes application=fichas and login=L in the default
/// collection. A locked collection is not unlocked here (that would need the desktop's prompt): the store then
/// reports failure and the caller falls back to the encrypted file.
/// </summary>
public sealed class SecretServiceStore : ICredentialStore
{
    /// <summary>
    /// Stored in each item and matched by each search, so a changed value would leave passwords
    /// saved earlier unfound.
    /// </summary>
    public const string ApplicationAttribute = "fichas";
    private const string Bus = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    /// <summary>
    /// An alias path: the service resolves it to whichever collection the user has set as default.
    /// </summary>
    private const string DefaultCollection = "/org/freedesktop/secrets/aliases/default";
    /// <summary>
    /// Limits a whole conversation, connecting included, not each single call.
    /// </summary>
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly string address;
    private readonly string application;

    /// <summary>
    /// Private, so that instances come only from TryCreate, after the service has answered.
    /// </summary>
    private SecretServiceStore(string address, string application)
    {
        this.address = address;
        this.application = application;
    }

    public string Name => "Secret Service";

    /// <summary>A store on the session bus at <paramref name="busAddress"/> (the environment's session bus when
    /// null), or null when no bus or no Secret Service answers there.</summary>
    public static SecretServiceStore? TryCreate(string? busAddress = null) => TryCreate(busAddress, ApplicationAttribute);

    /// <summary>As <see cref="TryCreate(string?)"/>, with items tagged for another application (tests keep
    /// away from the player's own saved password).</summary>
    internal static SecretServiceStore? TryCreate(string? busAddress, string application)
    {
        var address = busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) return null;
        var store = new SecretServiceStore(address, application);
        // Opening a session is the probe: it shows that the bus accepts the connection and that a
        // Secret Service answers on it. The session is not kept, since each operation opens its
        // own.
        return store.Run("verificar o serviço", async c =>
        {
            await OpenSessionAsync(c);
            return true;
        }, out _) ? store : null;
    }

    public bool TrySave(string login, string password) => Run("guardar a senha", async c =>
    {
        var session = await OpenSessionAsync(c);
        // Searches by application only, so items of other logins go too: after saving "ana" and
        // then "bia", only the item for "bia" remains. A locked item makes this throw, and then
        // nothing is created.
        await DeleteItemsAsync(c, new() { ["application"] = application });
        var prompt = await c.CallMethodAsync(CreateItemMessage(c, session, login, password), static (m, _) =>
        {
            var r = m.GetBodyReader();
            // The reply holds the new item's path and then a prompt path; the first is read only
            // to reach the second.
            r.ReadObjectPath();
            return r.ReadObjectPathAsString();
        });
        // The path "/" means no prompt is needed. With any other path the item is not created
        // until the user confirms, so the save counts as failed.
        if (prompt != "/") throw new InvalidOperationException("o chaveiro pediu confirmação");
        return true;
    }, out _);

    /// <summary>
    /// True with a null password means the keyring answered but holds nothing for this login; false
    /// means the keyring could not be used, and the password is null then too.
    /// </summary>
    public bool TryLoad(string login, out string? password)
    {
        bool ok = Run("ler a senha", async c =>
        {
            var session = await OpenSessionAsync(c);
            var (unlocked, locked) = await SearchAsync(c, Attributes(login));
            if (unlocked.Length == 0)
            {
                // A locked match is a failure rather than "not found", so the caller can tell the
                // two apart.
                if (locked.Length > 0) throw new InvalidOperationException("o chaveiro está trancado");
                return (string?)null;
            }
            return await c.CallMethodAsync(GetSecretMessage(c, unlocked[0], session), static (m, _) =>
            {
                var r = m.GetBodyReader();
                // The secret is a struct of session path, parameters, value and content type. The
                // first two are read only to move past them, the third is the password, and the
                // content type is left unread.
                r.AlignStruct();
                r.ReadObjectPath();
                r.ReadArrayOfByte();
                return (string?)Encoding.UTF8.GetString(r.ReadArrayOfByte());
            });
        }, out var found);
        password = found;
        return ok;
    }

    /// <summary>
    /// Removes the items of every login under this application tag. Also true when there was
    /// nothing to remove.
    /// </summary>
    public bool TryClear() => Run("apagar a senha", async c =>
    {
        await DeleteItemsAsync(c, new() { ["application"] = application });
        return true;
    }, out _);

    /// <summary>
    /// Used for both creating and searching, so an item is found under the same pair it was saved
    /// with. Saving and clearing search by "application" alone, so that key must stay the same
    /// there too.
    /// </summary>
    private Dictionary<string, string> Attributes(string login) => new()
    {
        ["application"] = application,
        ["login"] = login,
    };

    /// <summary>Runs one conversation with the service on a fresh connection, within <see cref="CallTimeout"/>.
    /// Every failure is logged (without any secret) and reported as false.</summary>
    private bool Run<T>(string what, Func<DBusConnection, Task<T>> body, out T? result)
    {
        // Set first so that the paths returning false leave a defined value.
        result = default;
        try
        {
            // The caller blocks on this task, so the work runs on the thread pool, where its
            // awaits do not need the blocked thread to resume.
            var task = Task.Run(async () =>
            {
                using var connection = new DBusConnection(address);
                await connection.ConnectAsync();
                return await body(connection);
            });
            if (!task.Wait(CallTimeout))
            {
                Log.Line("SaveSystem: Secret Service não respondeu ao " + what);
                return false;
            }
            result = task.Result;
            return true;
        }
        catch (Exception ex)
        {
            // Wait wraps a failure in an AggregateException; the inner one tells what happened.
            // Its type is logged, plus the error name for a D-Bus error reply, but not its
            // message.
            var inner = ex is AggregateException { InnerException: { } i } ? i : ex;
            Log.Line("SaveSystem: Secret Service falhou ao " + what + ": " + inner.GetType().Name
                + (inner is DBusErrorReplyException dbus ? " " + dbus.ErrorName : ""));
            return false;
        }
    }

    private static async Task<string> OpenSessionAsync(DBusConnection c)
    {
        return await c.CallMethodAsync(OpenSessionMessage(c), static (m, _) =>
        {
            var r = m.GetBodyReader();
            // The reply starts with the algorithm's output, which "plain" does not use; the
            // session path follows it.
            r.ReadVariantValue();
            return r.ReadObjectPathAsString();
        });
    }

    private static async Task<(string[] Unlocked, string[] Locked)> SearchAsync(DBusConnection c, Dictionary<string, string> attributes)
    {
        return await c.CallMethodAsync(SearchItemsMessage(c, attributes), static (m, _) =>
        {
            var r = m.GetBodyReader();
            // The reply carries two arrays, unlocked items before locked ones, so the reads must
            // keep this order.
            var unlocked = r.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray();
            var locked = r.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray();
            return (unlocked, locked);
        });
    }

    private static async Task DeleteItemsAsync(DBusConnection c, Dictionary<string, string> attributes)
    {
        var (unlocked, locked) = await SearchAsync(c, attributes);
        // Checked before the loop, so one locked match means that no item is deleted.
        if (locked.Length > 0) throw new InvalidOperationException("o chaveiro está trancado");
        foreach (var item in unlocked)
        {
            await c.CallMethodAsync(DeleteMessage(c, item));
        }
    }

    // ---- messages (a message writer lives on the stack: each is built before the call is awaited) ----

    private static MessageBuffer OpenSessionMessage(DBusConnection c)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Bus, ServicePath, ServiceInterface, "OpenSession", "sv");
        writer.WriteString("plain");
        writer.WriteVariantString("");
        return writer.CreateMessage();
    }

    private static MessageBuffer SearchItemsMessage(DBusConnection c, Dictionary<string, string> attributes)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Bus, ServicePath, ServiceInterface, "SearchItems", "a{ss}");
        var start = writer.WriteDictionaryStart();
        foreach (var (k, v) in attributes)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(k);
            writer.WriteString(v);
        }
        writer.WriteDictionaryEnd(start);
        return writer.CreateMessage();
    }

    private MessageBuffer CreateItemMessage(DBusConnection c, string session, string login, string password)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Bus, DefaultCollection, CollectionInterface, "CreateItem", "a{sv}(oayays)b");
        writer.WriteDictionary(new Dictionary<string, VariantValue>
        {
            ["org.freedesktop.Secret.Item.Label"] = "Fichas: " + login,
            ["org.freedesktop.Secret.Item.Attributes"] = new Dict<string, string>(Attributes(login)).AsVariantValue(),
        });
        // The secret's four members follow, in the order of "(oayays)": session, parameters,
        // value, content type. The parameters are empty because a "plain" session has none.
        writer.WriteStructureStart();
        writer.WriteObjectPath(session);
        writer.WriteArray(Array.Empty<byte>());
        var secret = Encoding.UTF8.GetBytes(password);
        writer.WriteArray(secret);
        // Wipes the temporary copy of the password. It must come after WriteArray, or zeros would
        // be sent.
        System.Security.Cryptography.CryptographicOperations.ZeroMemory(secret);
        writer.WriteString("text/plain; charset=utf8");
        // The "replace" argument: an item with the same attributes is overwritten instead of
        // duplicated.
        writer.WriteBool(true);
        return writer.CreateMessage();
    }

    private static MessageBuffer GetSecretMessage(DBusConnection c, string item, string session)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Bus, item, ItemInterface, "GetSecret", "o");
        // The service encodes the secret for this session, so it must be one opened on the same
        // connection.
        writer.WriteObjectPath(session);
        return writer.CreateMessage();
    }

    private static MessageBuffer DeleteMessage(DBusConnection c, string item)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Bus, item, ItemInterface, "Delete", null);
        return writer.CreateMessage();
    }
}
