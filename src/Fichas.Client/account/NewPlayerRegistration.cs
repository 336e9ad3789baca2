using System.Net.Http;
using Fichas.Platform;

namespace Fichas.Client.Account;

/// <summary>What came of one registration post.</summary>
public sealed record RegistrationAnswer(bool Delivered, string Body, string? Failure)
{
    /// <summary>The exact body the endpoint answers when the player was registered.</summary>
    public const string SuccessBody = "Sucesso";

    /// <summary>The endpoint registered the player: the body is exactly "Sucesso" (a trailing line break is
    /// another text).</summary>
    public bool IsSuccess => Delivered && Body == SuccessBody;

    public static RegistrationAnswer Answered(string body) => new(true, body, null);
    public static RegistrationAnswer Failed(string failure) => new(false, "", failure);
}

/// <summary>
/// Posts the new-player form to the registration endpoint: six fields, URL-encoded in UTF-8, in a fixed order,
/// to the path <see cref="EndpointPath"/> under the configured base address.
/// </summary>
public sealed class NewPlayerRegistration
{
    public const string EndpointPath = "/NewPlayer/newPlayerKelvo.php";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>The form's field names, in the order they are posted.</summary>
    public static readonly IReadOnlyList<string> FieldNames = ["nome", "apelido", "celular", "email", "password", "confirm_password"];

    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient { Timeout = Timeout });

    private readonly HttpClient http;

    public NewPlayerRegistration(string baseAddress, HttpClient? http = null)
    {
        BaseAddress = baseAddress;
        this.http = http ?? SharedClient.Value;
    }

    public string BaseAddress { get; }

    /// <summary>The endpoint: the base address (scheme and host) followed by <see cref="EndpointPath"/>.</summary>
    public Uri Endpoint => new((BaseAddress ?? "").TrimEnd('/') + EndpointPath);

    /// <summary>The form body for the six values, in <see cref="FieldNames"/> order.</summary>
    public static FormUrlEncodedContent Form(IReadOnlyList<string> values)
    {
        if (values.Count != FieldNames.Count)
            throw new ArgumentException($"the form has {FieldNames.Count} fields", nameof(values));
        return new FormUrlEncodedContent(FieldNames.Select((name, i) => new KeyValuePair<string, string>(name, values[i] ?? "")));
    }

    /// <summary>
    /// Posts the form. Never throws: a network failure or an HTTP error status (400 and above) comes back as
    /// <see cref="RegistrationAnswer.Failed"/>, anything else as the body text.
    /// </summary>
    public async Task<RegistrationAnswer> PostAsync(IReadOnlyList<string> values, CancellationToken cancel = default)
    {
        Uri endpoint;
        try
        {
            endpoint = Endpoint;
        }
        catch (UriFormatException ex)
        {
            return RegistrationAnswer.Failed("endereço de cadastro inválido: " + ex.Message);
        }
        try
        {
            using var content = Form(values);
            using var response = await http.PostAsync(endpoint, content, cancel).ConfigureAwait(false);
            if ((int)response.StatusCode >= 400)
                return RegistrationAnswer.Failed("HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase);
            var body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            return RegistrationAnswer.Answered(body);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            return RegistrationAnswer.Failed(ex.GetType().Name + ": " + ex.Message);
        }
    }

    /// <summary>Logs a failed post: only the failure, never the form.</summary>
    public static void LogFailure(RegistrationAnswer answer) => Log.Line("Cadastro falhou: " + answer.Failure);
}
