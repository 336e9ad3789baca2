/*
 * Pins down the binary login record that LoginFile writes and reads. The writer is checked against
 * the platform's NRBF decoder, against bytes built by hand with the Nrbf helper, and offset by
 * offset. The reader is checked on its own output, on records under other library and class names,
 * and on input it must turn down. Read answers null for such input, so to the caller a damaged
 * file looks the same as no record at all.
 */
using System.Formats.Nrbf;
using Fichas.Client.Account;
using Fichas.Client.Tests.Support;

namespace Fichas.Client.Tests.Account;

public class LoginFileTests
{
    [Theory]
    [InlineData("jogador1", "", true)]
    [InlineData("", "", false)]
    [InlineData("joão_ção", "", true)]
    [InlineData(null, "", false)]
    public void Our_file_decodes_with_the_standard_decoder(string? login, string senha, bool soundOn)
    {
        var bytes = LoginFile.Write(new DataToSave(login, senha, soundOn));

        // An independent decoder goes first: a mistake made alike in Write and Read would cancel
        // out in the round trip below, but not here.
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal("DataToSave", root.TypeName.FullName);
        Assert.Equal(["login", "senha", "soundOn"], root.MemberNames);
        // A null login must come back as null and an empty one as "", so the two stay distinct in
        // the file.
        Assert.Equal(login, root.GetString("login"));
        Assert.Equal(senha, root.GetString("senha"));
        Assert.Equal(soundOn, root.GetBoolean("soundOn"));

        var back = LoginFile.Read(bytes);
        Assert.NotNull(back);
        Assert.Equal(login, back.login);
        Assert.Equal(senha, back.senha);
        Assert.Equal(soundOn, back.soundOn);
    }

    [Fact]
    public void Our_file_is_byte_for_byte_what_the_object_serialiser_writes()
    {
        // header, library, class with members and types, the two strings and the boolean, message end
        var expected = new Nrbf()
            .Header()
            .Library(2, LoginFile.LibraryName)
            .ClassWithMembersAndTypes(1, "DataToSave", 2)
            .String(3, "jogador1")
            .String(4, "")
            .Bool(true)
            .End()
            .ToArray();

        // Object ids are part of the comparison: class 1, library 2, login 3, senha 4. Other
        // numbers could still give a readable record but fail here.
        Assert.Equal(expected, LoginFile.Write(new DataToSave("jogador1", "", true)));
    }

    [Fact]
    public void The_five_records_lie_where_the_format_puts_them()
    {
        // The one-letter library name keeps the library record at 1 + 4 + 1 + 1 = 7 bytes, which
        // is why the class record starts at 17 + 7 = 24.
        var bytes = LoginFile.Write(new DataToSave("abc", "", false), "L");

        // 1. serialization header: record type 0, root id 1, header id -1, version 1.0
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 }, bytes[..17]);
        // 2. binary library: type 12, id 2, name "L"
        Assert.Equal(new byte[] { 12, 2, 0, 0, 0, 1, (byte)'L' }, bytes[17..24]);
        // 3. class with members and types: type 5, object id 1, "DataToSave", 3 members
        int p = 24;
        Assert.Equal(5, bytes[p]);
        Assert.Equal(1, BitConverter.ToInt32(bytes, p + 1));
        // Length prefix of the class name; a length below 128 takes a single byte.
        Assert.Equal(10, bytes[p + 5]);
        Assert.Equal("DataToSave"u8.ToArray(), bytes[(p + 6)..(p + 16)]);
        Assert.Equal(3, BitConverter.ToInt32(bytes, p + 16));
        // 1 type + 4 id + 1 length + 10 name + 4 count = 20, so the member names start at 44.
        p += 20;
        p += 1 + 5; // "login"
        p += 1 + 5; // "senha"
        p += 1 + 7; // "soundOn"
        // One type byte per member, then one more that only the primitive member needs, to say
        // which primitive it is.
        Assert.Equal(new byte[] { 1, 1, 0, 1 }, bytes[p..(p + 4)]); // String, String, Primitive(Boolean)
        Assert.Equal(2, BitConverter.ToInt32(bytes, p + 4));     // library id
        p += 8;
        // 4. values: object string id 3 "abc", object string id 4 "", false
        Assert.Equal(new byte[] { 6, 3, 0, 0, 0, 3, (byte)'a', (byte)'b', (byte)'c' }, bytes[p..(p + 9)]);
        p += 9;
        Assert.Equal(new byte[] { 6, 4, 0, 0, 0, 0 }, bytes[p..(p + 6)]);
        p += 6;
        // The boolean is a bare byte with no record type before it, because the class record
        // already declared its type.
        Assert.Equal(0, bytes[p++]);
        // 5. message end, and nothing after it
        Assert.Equal(11, bytes[p++]);
        // For "abc" and library "L" this is 89: 72 up to the values, then 9 + 6 + 1 + 1.
        Assert.Equal(bytes.Length, p);
    }

    [Fact]
    public void An_absent_login_is_written_as_the_null_record()
    {
        var bytes = LoginFile.Write(new DataToSave(null, "", true), "L");
        // Offset 72, where the values start: 24 for header and library, 20 for the class head, 6 +
        // 6 + 8 for the member names, 8 for types and library id. Record type 10 stands there in
        // place of a string record of type 6.
        Assert.Equal(10, bytes[24 + 20 + 6 + 6 + 8 + 8]);
    }

    [Theory]
    [InlineData("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "DataToSave")]
    [InlineData("Meu Jogo de Pôquer, Version=2.1.0.0, Culture=pt-BR, PublicKeyToken=null", "DataToSave")]
    [InlineData("jogo_v2.final", "Jogo.Persistencia.DataToSave")]
    [InlineData("X", "DataToSave")]
    public void A_file_of_an_older_build_loads_whatever_its_library_name(string library, string className)
    {
        // The class name may carry a namespace, as in "Jogo.Persistencia.DataToSave", while
        // "OutraCoisa" is turned down in NotARecord.
        var bytes = Nrbf.File("veterano", "senha-antiga", false, library, className);

        var data = LoginFile.Read(bytes);

        Assert.NotNull(data);
        Assert.Equal("veterano", data.login);
        Assert.Equal("senha-antiga", data.senha);
        Assert.False(data.soundOn);
    }

    [Fact]
    public void A_text_written_once_and_referenced_again_loads()
    {
        // the serialiser writes a string it has already written as a reference to the first one
        var bytes = new Nrbf().Header().Library(2, "Assembly-CSharp").ClassWithMembersAndTypes(1, "DataToSave", 2)
            .String(3, "mesmo").Reference(3).Bool(true).End().ToArray();

        // Here senha holds only a pointer to object id 3, so the reader has to remember strings by
        // id to resolve it.
        var data = LoginFile.Read(bytes);

        Assert.NotNull(data);
        Assert.Equal("mesmo", data.login);
        Assert.Equal("mesmo", data.senha);
    }

    [Fact]
    public void Bytes_after_the_end_record_are_ignored()
    {
        var bytes = LoginFile.Write(new DataToSave("jogador1", "", true)).Concat(new byte[] { 1, 2, 3, 0xFF }).ToArray();
        Assert.Equal("jogador1", LoginFile.Read(bytes)?.login);
    }

    public static TheoryData<string, byte[]> NotARecord()
    {
        // The cut cases are slices of this valid record. Dropping just the final byte removes the
        // end record, which Read therefore requires even when the three values are complete.
        var good = LoginFile.Write(new DataToSave("jogador1", "", true));
        var random = new byte[200];
        // The seed is fixed, so a failure can be repeated with the same bytes.
        new Random(7).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "header only", good[..17] },
            { "cut in the class record", good[..40] },
            { "cut before the end record", good[..^1] },
            { "random bytes", random },
            { "text", "login=jogador1\nsenha=x\n"u8.ToArray() },
            { "another class", Nrbf.File("a", "b", true, className: "OutraCoisa") },
            { "header of another version", new Nrbf().Byte(0).Int(1).Int(-1).Int(2).Int(0).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(NotARecord))]
    public void Anything_else_counts_as_missing(string what, byte[] bytes)
    {
        // Assert.True is used instead of Assert.Null so that the case name shows in the failure
        // message.
        Assert.True(LoginFile.Read(bytes) == null, what);
    }

    [Fact]
    public void A_class_without_the_three_members_counts_as_missing()
    {
        // Built by hand: type 5, object id 1, the name, a member count of 1, "login" as a string,
        // library id 2. The class name matches, so the name check alone cannot explain the
        // refusal.
        var bytes = new Nrbf().Header().Library(2, "A")
            .Byte(5).Int(1).Text("DataToSave").Int(1).Text("login").Byte(1).Int(2)
            .String(3, "x").End().ToArray();
        Assert.Null(LoginFile.Read(bytes));
    }
}
