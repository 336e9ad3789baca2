/*
 * Hosts a one-route Kestrel server that turns a posted sign-up form into a RegistrationForm,
 * passes it to RegistrationService.Register and writes the returned sentence back. RoomServer
 * calls StartAsync, reads Port afterwards and calls StopAsync while cleaning up. The _app field is
 * set only once the server is running, so it tells StopAsync whether there is anything to stop.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Fichas.Room.Registration;

/// <summary>
/// The registration web endpoint: <c>POST /NewPlayer/newPlayerKelvo.php</c> with the form fields nome,
/// apelido, celular, email, password and confirm_password, answered with a plain-text body ("Sucesso", or a
/// sentence saying what is wrong) and status 200 (the client shows the text only for a success status).
/// Runs on Kestrel, on the room's bind address.
/// </summary>
internal sealed class RegistrationEndpoint : IAsyncDisposable
{
    public const string Path = "/NewPlayer/newPlayerKelvo.php";

    private readonly RegistrationService _service;
    private readonly RoomLog _log;
    private WebApplication? _app;

    public RegistrationEndpoint(RegistrationService service, RoomLog log)
    {
        _service = service;
        _log = log;
    }

    /// <summary>The port the endpoint listens on (after <see cref="StartAsync"/>).</summary>
    public int Port { get; private set; }

    public async Task StartAsync(IPAddress address, int port, CancellationToken cancel)
    {
        // The empty builder brings no server, routing or configuration defaults, so Kestrel and
        // routing have to be added by hand below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // A body over 64 KB makes the form read throw BadHttpRequestException, which
            // HandleAsync answers with the "could not be read" sentence.
            k.Limits.MaxRequestBodySize = 64 * 1024;
            k.Listen(address, port);
        });
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        app.UseRouting();
        app.MapPost(Path, HandleAsync);
        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            // _app is still null here, so StopAsync would skip this instance; a failed start, such
            // as a taken port, must release it now.
            await app.DisposeAsync();
            throw;
        }
        // Assigned before the port lookup so that StopAsync can still shut the server down if that
        // lookup throws.
        _app = app;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()
            ?? throw new InvalidOperationException("Kestrel sem enderecos.");
        Port = addresses.Addresses.Select(a => new Uri(a).Port).First();
    }

    private async Task HandleAsync(HttpContext context)
    {
        string answer;
        if (!context.Request.HasFormContentType)
        {
            answer = "Os dados do cadastro não chegaram. Tente novamente.";
        }
        else
        {
            try
            {
                var form = await context.Request.ReadFormAsync(context.RequestAborted);
                answer = _service.Register(new RegistrationForm(
                    Field(form, "nome"), Field(form, "apelido"), Field(form, "celular"), Field(form, "email"),
                    Field(form, "password"), Field(form, "confirm_password")));
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or BadHttpRequestException)
            {
                answer = "Os dados do cadastro não puderam ser lidos. Tente novamente.";
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                // Failures from hashing or storage end here. Cancellation matches neither filter,
                // so an aborted request leaves without an answer.
                _log.Line("Cadastro: erro ao registrar: " + ex.GetType().Name + ": " + ex.Message);
                answer = "Não foi possível concluir o cadastro agora. Tente novamente mais tarde.";
            }
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(answer, context.RequestAborted);
    }

    /// <summary>
    /// A missing field becomes null, which Check reports as not filled in; a field posted twice,
    /// "a" then "b", arrives joined as "a,b".
    /// </summary>
    private static string? Field(IFormCollection form, string name) =>
        form.TryGetValue(name, out var values) ? values.ToString() : null;

    public async Task StopAsync()
    {
        if (_app is null)
            return;
        try
        {
            // Requests in progress get five seconds to finish; the finally block disposes the
            // server even if stopping throws, and clearing _app makes a repeated call return at
            // once.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await _app.StopAsync(timeout.Token);
        }
        finally
        {
            await _app.DisposeAsync();
            _app = null;
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
