namespace Fichas.Room.Wire;

/// <summary>
/// One framed message as it travels on a room connection: a four-letter code and the payload behind it,
/// without the 0x01 terminator. A received text shorter than four characters keeps all of it in
/// <see cref="Code"/> and has an empty payload, so that it matches no known code.
/// </summary>
internal readonly record struct WireMessage(string Code, string Payload)
{
    public static WireMessage Parse(string text) =>
        text.Length <= 4 ? new WireMessage(text, "") : new WireMessage(text[..4], text[4..]);

    /// <summary>The payload cut at every ";" (an empty payload gives one empty field).</summary>
    public string[] Fields() => Payload.Split(';');

    /// <summary>The message as it can be shown in a log line: control bytes escaped, long texts cut.</summary>
    public string ForLog(int maxLength = 120)
    {
        var text = Code + Payload;
        return AsciiText.ForLog(text, maxLength);
    }

    public override string ToString() => Code + Payload;
}
