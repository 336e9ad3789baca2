/*
 * Exercises registration through the room's HTTP port, with a room started anew for each test.
 * Most tests post a form built from valid defaults with one or two fields changed, then look at
 * the answer, at the store or at a game connection to see what really happened. The verdict is in
 * the response body: exactly "Sucesso", or a sentence in Portuguese that tells the player what to
 * correct.
 */
using Fichas.Room.Tests.Support;

namespace Fichas.Room.Tests;

public class RegistrationTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs, so the null is
    /// never seen by a test.
    /// </summary>
    private TestRoom _room = null!;

    public async Task InitializeAsync() => _room = await TestRoom.StartAsync();

    public async Task DisposeAsync() => await _room.DisposeAsync();

    /// <summary>
    /// Without a confirm argument the confirmation copies the password, so a case that changes only
    /// the password is not refused for a mismatch. An empty string is not null and is posted as an
    /// empty field.
    /// </summary>
    private static Dictionary<string, string> Form(string nome = "Maria da Silva", string apelido = "maria.silva",
        string celular = "11 98888-7777", string email = "maria@exemplo.com.br", string password = "segredo1",
        string? confirm = null) => new()
    {
        ["nome"] = nome,
        ["apelido"] = apelido,
        ["celular"] = celular,
        ["email"] = email,
        ["password"] = password,
        ["confirm_password"] = confirm ?? password,
    };

    [Fact]
    public async Task A_valid_form_answers_Sucesso_and_the_account_signs_in_with_the_starting_deposit()
    {
        using (var response = await Http.PostAsync(_room.HttpPort, Form()))
        {
            Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
            Assert.Equal("Sucesso", await response.Content.ReadAsStringAsync());
        }

        using var client = await _room.ConnectAsync();
        var rlgn = await client.RequestAsync("lgin1002maria.silva;segredo1");
        // The answer holds the login, the name, a number and the balance, separated by ";". The
        // number is only checked for being one, since its value depends on the database.
        var fields = rlgn["rlgn".Length..].Split(';');
        Assert.Equal(["maria.silva", "Maria da Silva"], fields[..2]);
        Assert.True(long.TryParse(fields[2], out _));
        Assert.Equal("1000.00", fields[3]);

        Assert.Equal("rsld1000.00", await client.RequestAsync("gsld"));
        await client.SendAsync("gtrs");
        var row = (await client.ReadAsync()).Split(';');
        Assert.Equal(["rtrs1000.00", "Deposito"], row[..2]);
        // Silence for 300 ms after the first row shows that the deposit is the account's only
        // transaction.
        Assert.Null(await client.TryReadAsync(TimeSpan.FromMilliseconds(300)));
    }

    /// <summary>
    /// Each case breaks one rule and gives the start of the expected sentence. An empty password or
    /// confirmation also differs from its partner, yet must be reported as missing, so the checks
    /// for empty fields come before the comparison. The nickname cases cover 5 and 21 characters,
    /// just outside 6 to 20, and characters that are not allowed, all under the same sentence.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>> Refusals => new()
    {
        { "Preencha o campo Nome.", Form(nome: "") },
        { "Preencha o campo Nome.", Form(nome: "   ") },
        { "Preencha o campo Apelido.", Form(apelido: "") },
        { "Preencha o campo Celular.", Form(celular: "") },
        { "Preencha o campo E-mail.", Form(email: "") },
        { "Preencha o campo Senha.", Form(password: "", confirm: "segredo1") },
        { "Preencha o campo Confirmar senha.", Form(confirm: "") },
        { "O apelido deve ter de 6 a 20 caracteres", Form(apelido: "maria") },
        { "O apelido deve ter de 6 a 20 caracteres", Form(apelido: new string('m', 21)) },
        { "O apelido deve ter de 6 a 20 caracteres", Form(apelido: "maria silva") },
        { "O apelido deve ter de 6 a 20 caracteres", Form(apelido: "maria;silva") },
        { "O apelido deve ter de 6 a 20 caracteres", Form(apelido: "mariazinha_ç") },
        { "O e-mail informado não é válido.", Form(email: "maria.exemplo.com") },
        { "O e-mail informado não é válido.", Form(email: "maria@exemplo") },
        { "O e-mail informado não é válido.", Form(email: "ma ria@exemplo.com") },
        { "A senha deve ter pelo menos 6 caracteres.", Form(password: "abc12") },
        { "A senha deve usar só letras sem acento", Form(password: "senhação") },
        { "As senhas não conferem.", Form(password: "segredo1", confirm: "segredo2") },
        { "O nome não pode conter o caractere \";\".", Form(nome: "Maria;Silva") },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Each_problem_is_answered_with_a_Portuguese_sentence_and_no_account(string expected, Dictionary<string, string> form)
    {
        var body = await Http.RegisterAsync(_room.HttpPort, form);
        Assert.StartsWith(expected, body);
        Assert.NotEqual("Sucesso", body);
        Assert.Null(_room.Context.Storage.FindByLogin(form["apelido"]));
    }

    [Fact]
    public async Task A_missing_field_is_refused_like_an_empty_one()
    {
        var form = Form();
        // The key is absent from the posted form here, whereas the cases above send it with an
        // empty value.
        form.Remove("celular");
        Assert.Equal("Preencha o campo Celular.", await Http.RegisterAsync(_room.HttpPort, form));
    }

    [Theory]
    [InlineData("maria.silva")]
    [InlineData("MARIA.SILVA")]
    public async Task A_nickname_already_taken_is_refused_whatever_its_case(string second)
    {
        Assert.Equal("Sucesso", await Http.RegisterAsync(_room.HttpPort, Form()));
        // The e-mail differs from the first account's, so the refusal can only come from the
        // nickname.
        var body = await Http.RegisterAsync(_room.HttpPort, Form(apelido: second, email: "outra@exemplo.com"));
        Assert.Equal("Este apelido já está em uso. Escolha outro.", body);
        // The first account keeps its password.
        using var client = await _room.LoginAsync("maria.silva", "segredo1");
    }

    [Fact]
    public async Task Text_that_looks_like_SQL_is_stored_as_typed()
    {
        const string nome = "Robert'); DROP TABLE accounts;--";
        // The ";" is taken out because a name holding one is refused before it is stored. The
        // quote, the parenthesis and the "--" remain and must come back unchanged.
        var body = await Http.RegisterAsync(_room.HttpPort, Form(nome: nome.Replace(";", ""), apelido: "bobby_tables"));
        Assert.Equal("Sucesso", body);
        var found = _room.Context.Storage.FindByLogin("bobby_tables");
        Assert.NotNull(found);
        Assert.Equal(nome.Replace(";", ""), found.Value.Account.Name);
        // Finding the demo account as well shows that the accounts table is still there with its
        // earlier rows.
        Assert.NotNull(_room.Context.Storage.FindByLogin(TestRoom.DemoLogin));
    }

    [Fact]
    public async Task A_name_with_accents_travels_without_them_on_the_wire()
    {
        Assert.Equal("Sucesso", await Http.RegisterAsync(_room.HttpPort, Form(nome: "João Conceição", apelido: "joao.c")));
        using var client = await _room.ConnectAsync();
        // Only the login and the name are compared, because the fields after them are not the
        // point here.
        Assert.Equal("rlgnjoao.c;Joao Conceicao", string.Join(';', (await client.RequestAsync("lgin1002joao.c;segredo1")).Split(';')[..2]));
    }

    [Fact]
    public async Task A_post_that_is_not_a_form_gets_a_sentence_and_other_paths_are_not_found()
    {
        // JSON sent to the registration path still gets status 200, so a client has to read the
        // body to learn that nothing was registered.
        using (var request = new HttpRequestMessage(HttpMethod.Post, "http://127.0.0.1:" + _room.HttpPort + Http.RegistrationPath)
               { Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json") })
        using (var response = await Http.SendAsync(request))
        {
            Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
            Assert.NotEqual("Sucesso", await response.Content.ReadAsStringAsync());
        }
        using (var request = new HttpRequestMessage(HttpMethod.Post, "http://127.0.0.1:" + _room.HttpPort + "/outra"))
        using (var response = await Http.SendAsync(request))
            Assert.Equal(System.Net.HttpStatusCode.NotFound, response.StatusCode);
    }
}
