/*
 * Checks what a password leaves behind once accounts are registered and used: the bytes of the
 * database files, the hash columns and the room's log. The first test drives a whole room, stops
 * it, and then reads its files from outside. The second needs no room and puts PasswordHasher
 * alone through a hash and verify round trip.
 */
using System.Security.Cryptography;
using System.Text;
using Fichas.Room.Accounts;
using Fichas.Room.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Fichas.Room.Tests;

public class PasswordStorageTests
{
    [Fact]
    public async Task The_database_holds_no_password_nor_any_reversible_form_of_one()
    {
        const string password = "Cavalo-Bateria-42";
        await using var room = await TestRoom.StartAsync();
        Assert.Equal("Sucesso", await room.RegisterAsync("Dora", "dora_lima", password));
        Assert.Equal("Sucesso", await room.RegisterAsync("Eva", "eva_lima", password));
        using (var client = await room.LoginAsync("dora_lima", password))
            Assert.Equal("rsld1000.00", await client.RequestAsync("gsld"));
        // The wrong attempt contains the real password as a substring, so the log check at the end
        // would also catch a room that logs the text of failed sign-ins.
        using (var client = await room.ConnectAsync())
            Assert.Equal("errl", await client.RequestAsync("lgin1002dora_lima;" + password + "x"));
        await room.Server.StopAsync();

        // The prefix match also takes in side files such as "room.db-wal", where SQLite may keep
        // pages that are not yet in the main file.
        var files = Directory.GetFiles(room.Folder).Where(f => Path.GetFileName(f).StartsWith("room.db", StringComparison.Ordinal));
        foreach (var file in files)
        {
            var bytes = await File.ReadAllBytesAsync(file);
            foreach (var form in new[] { password, TestRoom.DemoPassword, Convert.ToBase64String(Encoding.UTF8.GetBytes(password)) })
            {
                // IndexOf gives -1 when the bytes are absent. Each form is searched as UTF-8 here
                // and as UTF-16 below, the two encodings a string would most likely be written in.
                Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(form)));
                Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(form)));
            }
        }

        using var db = new SqliteConnection("Data Source=" + room.DbPath + ";Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT password_hash, password_salt, password_iterations FROM accounts WHERE login IN ('dora_lima', 'eva_lima')";
        var rows = new List<(byte[] Hash, byte[] Salt, long Iterations)>();
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                rows.Add(((byte[])r[0], (byte[])r[1], r.GetInt64(2)));
        Assert.Equal(2, rows.Count);
        Assert.All(rows, row =>
        {
            Assert.Equal(32, row.Hash.Length);
            Assert.Equal(16, row.Salt.Length);
            Assert.True(row.Iterations >= 100_000);
            // Deriving the hash again from the stored salt and count proves that the three columns
            // belong together.
            Assert.Equal(row.Hash, Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), row.Salt, (int)row.Iterations, HashAlgorithmName.SHA256, 32));
        });
        // The same password under two accounts gives two different salts and hashes.
        Assert.NotEqual(rows[0].Salt, rows[1].Salt);
        Assert.NotEqual(rows[0].Hash, rows[1].Hash);

        Assert.DoesNotContain(room.Log, l => l.Contains(password, StringComparison.Ordinal));
        Assert.DoesNotContain(room.Log, l => l.Contains(TestRoom.DemoPassword, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("segredo1", "segredo1", true)]
    [InlineData("segredo1", "segredo2", false)]
    [InlineData("segredo1", "Segredo1", false)]
    [InlineData("segredo1", "", false)]
    [InlineData("a;b;c;d", "a;b;c;d", true)]
    public void Pbkdf2_hashes_verify_only_the_same_password(string stored, string tried, bool expected)
    {
        // The count of 1000 is given only to Hash, and Verify works from the hash it receives.
        var hash = PasswordHasher.Hash(stored, 1000);
        Assert.Equal(expected, PasswordHasher.Verify(tried, hash));
    }
}
