using System.Text;

namespace Fichas.Client.Tests.Support;

/// <summary>
/// Builds MS-NRBF byte streams record by record from the format description, independently of the client's
/// writer: what .NET's object serialiser writes for a class with two text members and a boolean.
/// </summary>
public sealed class Nrbf
{
    private readonly List<byte> bytes = [];

    public byte[] ToArray() => bytes.ToArray();

    public Nrbf Byte(byte b) { bytes.Add(b); return this; }

    public Nrbf Int(int v) { bytes.AddRange(BitConverter.GetBytes(v)); return this; } // little-endian on every CI machine

    /// <summary>LengthPrefixedString: 7 bits of the UTF-8 length per byte, high bit = more, then the bytes.</summary>
    public Nrbf Text(string s)
    {
        var utf8 = Encoding.UTF8.GetBytes(s);
        uint n = (uint)utf8.Length;
        do
        {
            byte b = (byte)(n & 0x7F);
            n >>= 7;
            if (n != 0) b |= 0x80;
            bytes.Add(b);
        } while (n != 0);
        bytes.AddRange(utf8);
        return this;
    }

    public Nrbf Header() => Byte(0).Int(1).Int(-1).Int(1).Int(0);
    public Nrbf Library(int id, string name) => Byte(12).Int(id).Text(name);

    public Nrbf ClassWithMembersAndTypes(int objectId, string className, int libraryId) =>
        Byte(5).Int(objectId).Text(className).Int(3).Text("login").Text("senha").Text("soundOn")
            .Byte(1).Byte(1).Byte(0) // String, String, Primitive
            .Byte(1)                 // Primitive: Boolean
            .Int(libraryId);

    public Nrbf String(int objectId, string value) => Byte(6).Int(objectId).Text(value);
    public Nrbf Null() => Byte(10);
    public Nrbf Reference(int idRef) => Byte(9).Int(idRef);
    public Nrbf Bool(bool value) => Byte(value ? (byte)1 : (byte)0);
    public Nrbf End() => Byte(11);

    /// <summary>The whole file as the serialiser wrote it for login, senha and soundOn.</summary>
    public static byte[] File(string? login, string? senha, bool soundOn,
        string library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null",
        string className = "DataToSave")
    {
        var n = new Nrbf().Header().Library(2, library).ClassWithMembersAndTypes(1, className, 2);
        int id = 3;
        if (login == null) n.Null(); else n.String(id++, login);
        if (senha == null) n.Null(); else n.String(id++, senha);
        return n.Bool(soundOn).End().ToArray();
    }
}
