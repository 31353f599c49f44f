using System.Net;
using System.Net.Sockets;
using Verbora.App;
using Verbora.App.Scenes;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Platform;
using Verbora.Engine;
using Verbora.Server;

DesktopHost.PreloadText();

AppOptions options;
try { options = AppOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (options.IconPath is not null)
{
    AppIcon.WritePng(options.IconPath);
    return 0;
}

if (options.DataFolder is not null) Application.SetDataFolder(options.DataFolder);
StartupMarks.Mark("main");

// Before the backend starts, so a Ctrl+C during start-up also ends the app the orderly way.
using var signals = new QuitSignals();

// The built-in backend starts on its own thread while the window opens and the first screen is built. Its port is
// bound first, so the address is known at once and a request sent before the backend runs waits in the port's queue.
var serverFolder = Path.Combine(Application.persistentDataPath, "server");
Task<EmbeddedServer>? starting = null;
if (options.Backend is null)
{
    PrivateFolder.Create(serverFolder);   // its database holds numbers and names
    var port = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    port.Bind(new IPEndPoint(IPAddress.Loopback, 0));
    port.Listen(512);
    AppConfig.BackendAddress = $"http://127.0.0.1:{((IPEndPoint)port.LocalEndPoint!).Port}";
    // The lessons and their videos are copied beside the program as "content/" by the build.
    var contentFolder = Path.Combine(AppContext.BaseDirectory, "content");
    starting = Task.Run(async () =>
    {
        var started = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataFolder = serverFolder, ContentFolder = contentFolder, Quiet = true, ListenSocket = port,
        });
        // There is no text-message gateway on a desktop: show the sign-in code to the person at the keyboard.
        started.Codes.CodeSent += (phone, code) => Console.WriteLine($"Sign-in code for {phone}: {code}");
        StartupMarks.Mark("backend");
        Debug.Log($"Embedded backend at {started.Address}");
        return started;
    });
}
else AppConfig.BackendAddress = options.Backend;

var reported = false;
try
{
    // A named screen belongs to a signed-in learner: the first screen waits for the backend to make one.
    return DesktopApp.Run(options, signals, options.Screen is not null && starting is not null ? SignInDemoLearner : null,
        starting is null ? null : BackendFailed);
}
finally
{
    if (starting is not null)
    {
        EmbeddedServer? server = null;
        try { server = await starting; }
        catch (Exception e) { if (!reported) Report(e); }
        if (server is not null) await server.DisposeAsync();
    }
}

bool SignInDemoLearner()
{
    EmbeddedServer server;
    try { server = starting!.GetAwaiter().GetResult(); }
    catch (Exception) { return !BackendFailed(); }
    if (!DemoLearner.EnsureSignedInAsync(server).GetAwaiter().GetResult())
        Console.Error.WriteLine("The demo learner could not sign in; the sign-in forms will show instead of the screen.");
    else if (options.Screen is { } name && NamedScreens.All[name].Prepare is { } prepare) prepare(server);
    return true;
}

// Checked every frame: a backend that could not start ends the run.
bool BackendFailed()
{
    if (reported) return true;
    if (starting is not { IsFaulted: true }) return false;
    Report(starting.Exception!.GetBaseException());
    return true;
}

// No screen can show a notice without the backend: say what failed and where, and stop.
void Report(Exception e)
{
    reported = true;
    Console.Error.WriteLine($"The built-in backend could not start ({e.GetType().Name}: {e.Message}). Its data is in {serverFolder}; run with --backend URL to use another backend.");
}
