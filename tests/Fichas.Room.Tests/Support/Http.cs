/*
 * Sends HTTP requests to a room on loopback through one shared client with a 15-second limit; the
 * registration helper builds on the plain post and insists on status 200.
 */
namespace Fichas.Room.Tests.Support;

internal static class Http
{
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(15) };

    public const string RegistrationPath = "/NewPlayer/newPlayerKelvo.php";

    /// <summary>Posts the registration form (fields in the client's order) and gives the body of the answer.</summary>
    public static async Task<string> RegisterAsync(int port, Dictionary<string, string> fields)
    {
        using var response = await PostAsync(port, fields);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Gives back the response whatever its status, so a test can examine refusals too; the caller
    /// disposes it.
    /// </summary>
    public static Task<HttpResponseMessage> PostAsync(int port, IEnumerable<KeyValuePair<string, string>> fields) =>
        Client.PostAsync("http://127.0.0.1:" + port + RegistrationPath, new FormUrlEncodedContent(fields));

    public static Task<HttpResponseMessage> SendAsync(HttpRequestMessage request) => Client.SendAsync(request);
}
