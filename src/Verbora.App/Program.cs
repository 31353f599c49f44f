using Verbora.App;
using Verbora.App.Scenes;
using Verbora.Engine;
using Verbora.Server;

AppOptions options;
try { options = AppOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (options.DataFolder is not null) Application.SetDataFolder(options.DataFolder);

EmbeddedServer? server = null;
if (options.Backend is null)
{
    server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
    {
        DataFolder = Path.Combine(Application.persistentDataPath, "server"),
        Quiet = true,
    });
    // There is no text-message gateway on a desktop: show the sign-in code to the person at the keyboard.
    server.Codes.CodeSent += (phone, code) => Console.WriteLine($"Sign-in code for {phone}: {code}");
    AppConfig.BackendAddress = server.Address;
    Debug.Log($"Embedded backend at {server.Address}");
}
else AppConfig.BackendAddress = options.Backend;

try
{
    return DesktopApp.Run(options);
}
finally
{
    if (server is not null) await server.DisposeAsync();
}

