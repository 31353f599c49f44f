using Verbora.App;
using Verbora.App.Scenes;
using Verbora.Desktop.Platform;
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

// Before the backend starts, so a Ctrl+C during start-up also ends the app the orderly way.
using var signals = new QuitSignals();

EmbeddedServer? server = null;
if (options.Backend is null)
{
    var serverFolder = Path.Combine(Application.persistentDataPath, "server");
    PrivateFolder.Create(serverFolder);   // its database holds numbers and names
    try
    {
        // The lessons and their videos are copied beside the program as "content/" by the build.
        var contentFolder = Path.Combine(AppContext.BaseDirectory, "content");
        server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataFolder = serverFolder, ContentFolder = contentFolder, Quiet = true });
    }
    catch (Exception e)
    {
        // No window exists yet to show a notice in; say what failed and where, and stop.
        Console.Error.WriteLine($"The built-in backend could not start ({e.GetType().Name}: {e.Message}). Its data is in {serverFolder}; run with --backend URL to use another backend.");
        return 1;
    }
    // There is no text-message gateway on a desktop: show the sign-in code to the person at the keyboard.
    server.Codes.CodeSent += (phone, code) => Console.WriteLine($"Sign-in code for {phone}: {code}");
    AppConfig.BackendAddress = server.Address;
    Debug.Log($"Embedded backend at {server.Address}");
}
else AppConfig.BackendAddress = options.Backend;

// A named screen belongs to a signed-in learner; on the embedded backend one is made when none is stored.
if (options.Screen is not null && server is not null && !await DemoLearner.EnsureSignedInAsync(server))
    Console.Error.WriteLine("The demo learner could not sign in; the sign-in forms will show instead of the screen.");

try
{
    return DesktopApp.Run(options, signals);
}
finally
{
    if (server is not null) await server.DisposeAsync();
}

