/*
 * Checks how NewPlayerRegistration turns six form values into one HTTP POST and sorts the reply
 * into success, refusal or failure. PostOnce sends the values and blocks until the answer comes; a
 * test then looks at the request a scripted server received, at the answer, or at both. Trouble on
 * the way is expected inside the RegistrationAnswer and not as an exception, so Delivered and
 * Failure can be read even when the connection was refused.
 */
using Fichas.Client.Account;
using Fichas.Client.Tests.Support;

namespace Fichas.Client.Tests.Account;

public class RegistrationTests
{
    /// <summary>
    /// In the order nome, apelido, celular, email, password, confirm_password. Spaces, accents,
    /// "+", "&amp;" and "=" are included because they change or break a form body when sent
    /// unencoded.
    /// </summary>
    private static readonly string[] Values = ["José da Silva", "zé_ção", "+55 (11) 99999-0000", "jose@exemplo.com.br", "s3nha&=x", "s3nha&=x"];

    private static RegistrationAnswer PostOnce(string baseUrl, IReadOnlyList<string>? values = null)
    {
        var task = new NewPlayerRegistration(baseUrl).PostAsync(values ?? Values);
        // Gives up after the patience limit instead of hanging the run. Wait also rethrows a fault
        // of the task, so the failure tests pass only if PostAsync itself did not throw.
        if (!task.Wait(ScriptedServer.Patience)) throw new TimeoutException("the post did not complete");
        return task.Result;
    }

    [Fact]
    public void The_form_posts_six_fields_in_order_url_encoded_in_utf8_to_the_endpoint_path()
    {
        using var http = new ScriptedHttp();

        PostOnce(http.BaseUrl);

        var request = http.WaitForRequest();
        Assert.Equal("POST", request.Method);
        Assert.Equal("/NewPlayer/newPlayerKelvo.php", request.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["content-type"]);
        var pairs = request.Body.Split('&').Select(p => p.Split('=')).ToList();
        Assert.Equal(["nome", "apelido", "celular", "email", "password", "confirm_password"], pairs.Select(p => p[0]));
        // UnescapeDataString leaves "+" alone, so it is turned into a space first. A real plus
        // arrives as %2B and survives; in the other order "+55" would become " 55".
        Assert.Equal(Values, pairs.Select(p => Uri.UnescapeDataString(p[1].Replace('+', ' '))));
        Assert.StartsWith("nome=Jos%C3%A9+da+Silva&apelido=z%C3%A9_%C3%A7%C3%A3o&", request.Body);
        // The trailing "&" ties the match to the password field, as confirm_password comes last
        // with nothing after it.
        Assert.Contains("password=s3nha%26%3Dx&", request.Body);
    }

    [Fact]
    public void Six_empty_fields_are_posted_as_six_empty_values()
    {
        using var http = new ScriptedHttp(body: "Preencha o nome");

        var answer = PostOnce(http.BaseUrl, ["", "", "", "", "", ""]);

        Assert.Equal("nome=&apelido=&celular=&email=&password=&confirm_password=", http.WaitForRequest().Body);
        Assert.Equal("Preencha o nome", answer.Body);
    }

    [Theory]
    [InlineData(200, "Sucesso", true, true, "Sucesso")]
    [InlineData(200, "Sucesso\n", false, true, "Sucesso\n")]        // a line break makes it another text
    [InlineData(200, "Apelido já cadastrado", false, true, "Apelido já cadastrado")]
    [InlineData(200, "", false, true, "")]
    [InlineData(500, "Sucesso", false, false, "")]                  // an error status is a failure, whatever the body
    [InlineData(404, "não achei", false, false, "")]
    public void The_answer_is_success_refusal_or_failure(int status, string body, bool success, bool delivered, string seenBody)
    {
        using var http = new ScriptedHttp(status, body);

        var answer = PostOnce(http.BaseUrl);

        Assert.Equal(success, answer.IsSuccess);
        Assert.Equal(delivered, answer.Delivered);
        Assert.Equal(seenBody, answer.Body);
        // A refusal with status 200 was delivered and has no Failure; a 404 or 500 has one, and
        // its body is not passed on.
        Assert.Equal(delivered, answer.Failure == null);
    }

    [Fact]
    public void A_refused_connection_is_a_failure()
    {
        var answer = PostOnce($"http://127.0.0.1:{ScriptedServer.ClosedPort()}");

        Assert.False(answer.Delivered);
        Assert.False(answer.IsSuccess);
        Assert.NotNull(answer.Failure);
    }

    [Theory]
    [InlineData("http://exemplo.com.br", "http://exemplo.com.br/NewPlayer/newPlayerKelvo.php")]
    [InlineData("http://exemplo.com.br/", "http://exemplo.com.br/NewPlayer/newPlayerKelvo.php")]
    [InlineData("https://127.0.0.1:9998", "https://127.0.0.1:9998/NewPlayer/newPlayerKelvo.php")]
    public void The_endpoint_is_the_base_address_and_the_path(string baseUrl, string endpoint)
    {
        // A slash at the end of the base must not be doubled before "NewPlayer", and the scheme
        // and port are kept.
        Assert.Equal(endpoint, new NewPlayerRegistration(baseUrl).Endpoint.ToString());
    }

    [Fact]
    public void A_base_address_that_is_not_an_address_is_a_failure()
    {
        var answer = PostOnce("não é endereço");
        Assert.False(answer.Delivered);
    }
}
