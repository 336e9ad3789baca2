/*
 * Checks that a password survives a round trip through a keyring store. RoundTrip holds the
 * sequence of saves, loads and a final clear; one test runs it on a private keyring, another on
 * the session's own. The other tests go through SaveSystem and CredentialStore, or ask for a store
 * on a bus path that does not exist.
 */
using Fichas.Client.Account;
using Fichas.Client.Tests.Support;

namespace Fichas.Client.Tests.Account;

/// <summary>The password in a real GNOME keyring over D-Bus.</summary>
public class SecretServiceTests
{
    /// <summary>
    /// A true from TryLoad with a null password means the keyring answered but holds nothing for
    /// that login, so the two are checked apart. Saving jogador2 must make jogador1 load as null.
    /// </summary>
    private static void RoundTrip(SecretServiceStore store)
    {
        Assert.True(store.TrySave("jogador1", "senha do chaveiro ção"));
        Assert.True(store.TryLoad("jogador1", out var back));
        Assert.Equal("senha do chaveiro ção", back);

        // a new password replaces the old one; another login has none
        Assert.True(store.TrySave("jogador2", "outra"));
        Assert.True(store.TryLoad("jogador1", out var gone));
        Assert.Null(gone);
        Assert.True(store.TryLoad("jogador2", out var other));
        Assert.Equal("outra", other);

        Assert.True(store.TryClear());
        Assert.True(store.TryLoad("jogador2", out var cleared));
        Assert.Null(cleared);
    }

    [KeyringFact]
    public void A_private_keyring_keeps_replaces_and_forgets_the_password()
    {
        using var keyring = new PrivateKeyring();
        RoundTrip(keyring.Store);
    }

    [KeyringFact]
    public void With_the_keyring_the_saved_login_keeps_no_password_file()
    {
        using var keyring = new PrivateKeyring();
        using var dir = new TempDir();
        var player = new MyPlayerInfo { Login = "jogador1", Senha = "segredo-no-chaveiro", SoundOn = true };
        var credentials = new CredentialStore(keyring.Store, new EncryptedFileStore(dir.Path));

        new SaveSystem(dir.Path, player, credentials).SaveLoginInfo();

        Assert.False(File.Exists(Path.Combine(dir.Path, EncryptedFileStore.SecretFileName)));
        // The second player starts empty and shares just the folder and the credentials, so the
        // password it ends up with must have come from storage.
        var next = new MyPlayerInfo();
        new SaveSystem(dir.Path, next, credentials).LoadLoginInfo();
        Assert.Equal("segredo-no-chaveiro", next.Senha);
        credentials.Save("jogador1", "");
    }

    [Fact]
    public void No_bus_at_an_address_means_no_keyring_store()
    {
        Assert.Null(SecretServiceStore.TryCreate("unix:path=/nonexistent/fichas-bus-" + Guid.NewGuid().ToString("N")));
    }

    [SessionSecretServiceFact]
    public void The_session_keyring_keeps_replaces_and_forgets_the_password()
    {
        RoundTrip(SecretServiceStore.TryCreate(null, "fichas-test")!);
    }
}
