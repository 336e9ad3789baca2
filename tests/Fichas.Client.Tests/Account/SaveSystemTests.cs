/*
 * Checks how login, sound setting and password survive from one start of the client to the next.
 * SaveSystem keeps login and sound in data.dat and leaves the password to a CredentialStore, which
 * uses a preferred store when it has a working one and otherwise an encrypted file in the same
 * folder. The round-trip tests save through one SaveSystem and load through a newly built one into
 * a fresh MyPlayerInfo, so the values can only have come from storage. Others plant, cut or damage
 * the files first. The tests use separate temporary folders and do not depend on their order.
 */
using System.Text;
using Fichas.Client.Account;
using Fichas.Client.Tests.Support;

namespace Fichas.Client.Tests.Account;

public class SaveSystemTests
{
    /// <summary>
    /// Without a preferred store the encrypted file is the only place for the password. Each call
    /// builds new objects, so two calls on one folder act like two starts of the client.
    /// </summary>
    private static SaveSystem Store(TempDir dir, MyPlayerInfo player, ICredentialStore? preferred = null) =>
        new(dir.Path, player, new CredentialStore(preferred, new EncryptedFileStore(dir.Path)));

    /// <summary>True when the text appears in no file of the folder, in UTF-8 or UTF-16.</summary>
    private static bool NowhereOnDisk(TempDir dir, string secret) =>
        Directory.EnumerateFiles(dir.Path, "*", SearchOption.AllDirectories).All(f =>
        {
            // Both encodings are searched because the same text has different bytes in each. A
            // folder with no files also gives true, so the result says something only after a save
            // has written there.
            var bytes = File.ReadAllBytes(f);
            return !Contains(bytes, Encoding.UTF8.GetBytes(secret)) && !Contains(bytes, Encoding.Unicode.GetBytes(secret));
        });

    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;

    [Fact]
    public void With_no_file_the_form_stays_empty_and_the_sound_is_on()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        // Starts with the sound off, so the true expected below has to be set by the load.
        var player = new MyPlayerInfo { SoundOn = false };

        Store(dir, player).LoadLoginInfo();

        Assert.Equal(("", "", true), (player.Login, player.Senha, player.SoundOn));
        Assert.Contains("Arquivo não encontrado " + dir.Path, log.Lines);
    }

    [Fact]
    public void A_saved_login_comes_back_at_the_next_start_with_the_password_out_of_the_clear()
    {
        using var dir = new TempDir();
        Store(dir, new MyPlayerInfo { Login = "jogador1", Senha = "minha-senha-secreta", SoundOn = false }).SaveLoginInfo();

        var next = new MyPlayerInfo();
        Store(dir, next).LoadLoginInfo();

        Assert.Equal(("jogador1", "minha-senha-secreta", false), (next.Login, next.Senha, next.SoundOn));
        var record = LoginFile.Read(File.ReadAllBytes(dir.File("data.dat")));
        Assert.NotNull(record);
        // The record keeps its three-member layout but leaves senha empty; the password that came
        // back above was read from the credential store.
        Assert.Equal("", record.senha);
        Assert.True(NowhereOnDisk(dir, "minha-senha-secreta"));
    }

    [Fact]
    public void A_file_of_an_older_build_with_a_password_fills_the_form_and_is_migrated_on_the_next_save()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File("data.dat"),
            Nrbf.File("veterano", "senha-antiga-123", true, "Jogo Antigo, Version=3.2.1.0, Culture=neutral, PublicKeyToken=null"));
        var player = new MyPlayerInfo();
        var store = Store(dir, player);

        store.LoadLoginInfo();
        Assert.Equal(("veterano", "senha-antiga-123", true), (player.Login, player.Senha, player.SoundOn));

        // Loading only filled the form from the old record. This save rewrites data.dat without
        // the password and puts it in the encrypted file.
        store.SaveLoginInfo();

        Assert.Equal("", LoginFile.Read(File.ReadAllBytes(dir.File("data.dat")))!.senha);
        Assert.True(NowhereOnDisk(dir, "senha-antiga-123"));
        // A fresh load shows that the password was moved and not merely erased.
        var next = new MyPlayerInfo();
        Store(dir, next).LoadLoginInfo();
        Assert.Equal("senha-antiga-123", next.Senha);
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF })]
    [InlineData(new byte[] { 0x50, 0x4B, 0x03, 0x04, 0x14, 0x00 })]
    public void A_file_that_is_not_a_record_counts_as_missing(byte[] content)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File("data.dat"), content);
        var player = new MyPlayerInfo { SoundOn = false };

        Store(dir, player).LoadLoginInfo();

        // An unreadable file must end in the same state as no file: empty form and sound back on,
        // with no exception reaching the caller.
        Assert.Equal(("", "", true), (player.Login, player.Senha, player.SoundOn));
    }

    [Fact]
    public void A_truncated_file_of_ours_counts_as_missing()
    {
        using var dir = new TempDir();
        // The record has the sound off, so the true expected below shows that its setting was not
        // taken from the cut file.
        var good = LoginFile.Write(new DataToSave("jogador1", "", false));
        File.WriteAllBytes(dir.File("data.dat"), good[..(good.Length / 2)]);
        var player = new MyPlayerInfo();

        Store(dir, player).LoadLoginInfo();

        Assert.Equal(("", true), (player.Login, player.SoundOn));
    }

    [Fact]
    public void The_key_and_the_encrypted_password_are_readable_by_the_user_alone()
    {
        // Unix file modes are not supported on Windows, so there the test ends at once and counts
        // as passed.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        Store(dir, new MyPlayerInfo { Login = "jogador1", Senha = "abc123" }).SaveLoginInfo();

        // Read and write for the owner only, mode 600. The rule covers data.dat too, although the
        // password is not in it.
        foreach (var name in new[] { EncryptedFileStore.KeyFileName, EncryptedFileStore.SecretFileName, "data.dat" })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File(name)));
    }

    [Fact]
    public void A_key_file_that_others_could_read_is_closed_again()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var files = new EncryptedFileStore(dir.Path);
        // The first save creates the key file, which must exist before its mode can be loosened.
        Assert.True(files.TrySave("a", "b"));
        File.SetUnixFileMode(files.KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);

        // The key file is at mode 604 now. This save must bring it back to 600, so setting the
        // mode only when the file is created would not be enough.
        Assert.True(files.TrySave("a", "c"));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(files.KeyPath));
    }

    [Fact]
    public void The_password_of_one_login_never_fills_in_another()
    {
        using var dir = new TempDir();
        var files = new EncryptedFileStore(dir.Path);
        Assert.True(files.TrySave("jogador1", "segredo"));

        // True with null means that the store works but has nothing for this login. False means
        // that the store could not be used, as in FakeStore, where it leads to the fallback.
        Assert.True(files.TryLoad("jogador2", out var other));
        Assert.Null(other);
        Assert.True(files.TryLoad("jogador1", out var own));
        Assert.Equal("segredo", own);
    }

    [Fact]
    public void A_damaged_encrypted_password_gives_no_password()
    {
        using var dir = new TempDir();
        var files = new EncryptedFileStore(dir.Path);
        Assert.True(files.TrySave("jogador1", "segredo"));
        var bytes = File.ReadAllBytes(files.SecretPath);
        // XOR with a non-zero value changes the byte whatever it was, while the file keeps its
        // length.
        bytes[^1] ^= 0x55;
        File.WriteAllBytes(files.SecretPath, bytes);

        var player = new MyPlayerInfo();
        // TrySave above stored only the password, so the login expected below has to come from
        // this record. It must still be filled in when the password cannot be recovered.
        File.WriteAllBytes(dir.File("data.dat"), LoginFile.Write(new DataToSave("jogador1", "", true)));
        Store(dir, player).LoadLoginInfo();

        Assert.Equal(("jogador1", ""), (player.Login, player.Senha));
    }

    [Fact]
    public void An_empty_password_forgets_the_saved_one()
    {
        using var dir = new TempDir();
        Store(dir, new MyPlayerInfo { Login = "jogador1", Senha = "segredo" }).SaveLoginInfo();
        // The login is the same as in the first save, so a login mismatch cannot explain the empty
        // password read below.
        Store(dir, new MyPlayerInfo { Login = "jogador1", Senha = "" }).SaveLoginInfo();

        var next = new MyPlayerInfo();
        Store(dir, next).LoadLoginInfo();
        Assert.Equal("", next.Senha);
    }

    /// <summary>
    /// In-memory keyring. With works false, TrySave keeps nothing and both it and TryLoad return
    /// false, the signal to fall back. With works true it holds one login at a time, and a load for
    /// another login gives true with null.
    /// </summary>
    private sealed class FakeStore(bool works) : ICredentialStore
    {
        public readonly Dictionary<string, string> Kept = [];
        public string Name => "falso";
        public bool TrySave(string login, string password) { if (works) { Kept.Clear(); Kept[login] = password; } return works; }
        public bool TryLoad(string login, out string? password) { password = works ? Kept.GetValueOrDefault(login) : null; return works; }
        public bool TryClear() { Kept.Clear(); return works; }
    }

    [Fact]
    public void A_working_desktop_keyring_keeps_the_password_and_no_file_copy_stays_behind()
    {
        using var dir = new TempDir();
        // Puts an older password in the encrypted file, so that the save below has a stale copy to
        // remove. If it stayed, a later fallback to the file could bring "velha" back.
        new EncryptedFileStore(dir.Path).TrySave("jogador1", "velha");
        var keyring = new FakeStore(works: true);

        Store(dir, new MyPlayerInfo { Login = "jogador1", Senha = "nova" }, keyring).SaveLoginInfo();

        Assert.Equal("nova", keyring.Kept["jogador1"]);
        Assert.False(File.Exists(Path.Combine(dir.Path, EncryptedFileStore.SecretFileName)));
        var next = new MyPlayerInfo();
        // Uses the same keyring object as the save, since its content lives only in memory.
        Store(dir, next, keyring).LoadLoginInfo();
        Assert.Equal("nova", next.Senha);
    }

    [Fact]
    public void A_failing_desktop_keyring_falls_back_to_the_encrypted_file()
    {
        using var dir = new TempDir();

        Store(dir, new MyPlayerInfo { Login = "jogador1", Senha = "segredo" }, new FakeStore(works: false)).SaveLoginInfo();

        var next = new MyPlayerInfo();
        // Another failing store with no memory of the save: the load has to find its own way to
        // the encrypted file.
        Store(dir, next, new FakeStore(works: false)).LoadLoginInfo();
        Assert.Equal("segredo", next.Senha);
        // Falling back must not mean writing the password in plain text.
        Assert.True(NowhereOnDisk(dir, "segredo"));
    }
}
