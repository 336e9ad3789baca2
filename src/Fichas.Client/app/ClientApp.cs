using Fichas.Client.UI;
using Fichas.Platform;

namespace Fichas.Client.App;

/// <summary>The client's entry: registers its pictures and its two scenes with the application.</summary>
public static class ClientApp
{
    public const string LoginSceneName = "LoginScene";
    public const string MainSceneName = "MainScene";

    public static void Install(Application app, ClientOptions options)
    {
        CardArt.RegisterAll();
        ChipArt.RegisterAll();
        app.Scenes.Register(LoginSceneName, scene => LoginScene.Build(scene, options));
        app.Scenes.Register(MainSceneName, scene => MainScene.Build(scene, options));
    }
}
