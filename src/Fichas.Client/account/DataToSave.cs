using System.Formats.Nrbf;
using System.Text;
using Fichas.Platform;

namespace Fichas.Client.Account;

/// <summary>
/// The saved login record: the last login, the password field and the sound preference, in this order.
/// <see cref="senha"/> is written empty: the password itself lives in the credential store.
/// </summary>
public sealed class DataToSave
{
    public string? login;
    public string? senha;
    public bool soundOn;

    public DataToSave() { }

    public DataToSave(string? login, string? senha, bool soundOn)
    {
        this.login = login;
        this.senha = senha;
        this.soundOn = soundOn;
    }
}

/// <summary>
/// <c>data.dat</c>: one <see cref="DataToSave"/> object in the .NET Remoting Binary Format (MS-NRBF), the format
/// .NET's object serialiser wrote, so files written by older builds load and ours load there. Reading goes
/// through <see cref="NrbfDecoder"/>, which builds no objects from the file; writing is the five records of
/// this one class, written by hand.
/// </summary>
public static class LoginFile
{
    /// <summary>Library name written into the binary library record. Readers accept any name.</summary>
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ClassName = "DataToSave";

    // record types (MS-NRBF 2.1.2.1)
    internal const byte SerializedStreamHeader = 0;
    internal const byte ClassWithMembersAndTypes = 5;
    internal const byte BinaryObjectString = 6;
    internal const byte ObjectNull = 10;
    internal const byte MessageEnd = 11;
    internal const byte BinaryLibrary = 12;
    // binary types (2.1.2.2) and primitive types (2.1.2.3)
    internal const byte BinaryTypePrimitive = 0;
    internal const byte BinaryTypeString = 1;
    internal const byte PrimitiveBoolean = 1;

    private const int RootId = 1;
    private const int LibraryId = 2;

    /// <summary>The bytes of the file for <paramref name="data"/>.</summary>
    public static byte[] Write(DataToSave data, string libraryName = LibraryName)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            // 1. serialization header: root object 1, header -1, version 1.0
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            // 2. the library the class comes from
            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(libraryName); // BinaryWriter writes the 7-bit encoded length and UTF-8, as NRBF strings are

            // 3. the class with its three members and their types
            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(ClassName);
            w.Write(3);
            w.Write("login");
            w.Write("senha");
            w.Write("soundOn");
            w.Write(BinaryTypeString);
            w.Write(BinaryTypeString);
            w.Write(BinaryTypePrimitive);
            w.Write(PrimitiveBoolean);
            w.Write(LibraryId);

            // 4. the member values: strings get the object ids after the library's
            int nextId = LibraryId + 1;
            WriteString(w, data.login, ref nextId);
            WriteString(w, data.senha, ref nextId);
            w.Write(data.soundOn);

            // 5. end
            w.Write(MessageEnd);
        }
        return buffer.ToArray();
    }

    private static void WriteString(BinaryWriter w, string? value, ref int nextId)
    {
        if (value == null)
        {
            w.Write(ObjectNull);
            return;
        }
        w.Write(BinaryObjectString);
        w.Write(nextId++);
        w.Write(value);
    }

    /// <summary>
    /// Reads one <see cref="DataToSave"/> record. Anything that is not such a record (a truncated file, another
    /// class, random bytes) gives null. Whatever follows the end record is ignored.
    /// </summary>
    public static DataToSave? Read(Stream stream)
    {
        try
        {
            if (!stream.CanSeek)
            {
                var copy = new MemoryStream();
                stream.CopyTo(copy);
                copy.Position = 0;
                stream = copy;
            }
            if (!NrbfDecoder.StartsWithPayloadHeader(stream)) return null;
            var root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);
            if (!IsDataToSave(root.TypeName.FullName)) return null;
            if (!root.HasMember("login") || !root.HasMember("senha") || !root.HasMember("soundOn")) return null;
            return new DataToSave(ReadText(root, "login"), ReadText(root, "senha"), root.GetBoolean("soundOn"));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Line("Arquivo de login ilegível: " + ex.GetType().Name);
            return null;
        }
    }

    public static DataToSave? Read(byte[] bytes) => Read(new MemoryStream(bytes, writable: false));

    /// <summary>The class as .NET named it: "DataToSave", or with a namespace in front.</summary>
    private static bool IsDataToSave(string fullName) =>
        fullName == ClassName || fullName.EndsWith("." + ClassName, StringComparison.Ordinal);

    private static string? ReadText(ClassRecord record, string member) =>
        record.GetRawValue(member) switch
        {
            null => null,
            string s => s,
            _ => throw new InvalidDataException($"'{member}' is not a text"),
        };
}
