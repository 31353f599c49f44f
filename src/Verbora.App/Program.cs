using Verbora.App;
using Verbora.App.Scenes;
using Verbora.Desktop.Hosting;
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
StartupMarks.Mark("main");

// Before the backend starts, so a Ctrl+C during start-up also ends the app the orderly way.
using var signals = new QuitSignals();

// The built-in backend starts on its own thread while the window opens and the text stack loads;
// the first screen waits for it (WaitForBackend).
var serverFolder = Path.Combine(Application.persistentDataPath, "server");
Task<EmbeddedServer>? starting = null;
if (options.Backend is null)
{
    PrivateFolder.Create(serverFolder);   // its database holds numbers and names
    // The lessons and their videos are copied beside the program as "content/" by the build.
    var contentFolder = Path.Combine(AppContext.BaseDirectory, "content");
    starting = Task.Run(() => EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataFolder = serverFolder, ContentFolder = contentFolder, Quiet = true }));
}
else AppConfig.BackendAddress = options.Backend;

EmbeddedServer? server = null;
var reported = false;
try
{
    return DesktopApp.Run(options, signals, starting is null ? null : WaitForBackend);
}
finally
{
    if (starting is not null)
    {
        try { server ??= await starting; }
        catch (Exception e) { if (!reported) Report(e); }
    }
    if (server is not null) await server.DisposeAsync();
}

bool WaitForBackend()
{
    try { server = starting!.GetAwaiter().GetResult(); }
    catch (Exception e)
    {
        Report(e);
        return false;
    }
    // There is no text-message gateway on a desktop: show the sign-in code to the person at the keyboard.
    server.Codes.CodeSent += (phone, code) => Console.WriteLine($"Sign-in code for {phone}: {code}");
    AppConfig.BackendAddress = server.Address;
    StartupMarks.Mark("backend");
    Debug.Log($"Embedded backend at {server.Address}");
    // A named screen belongs to a signed-in learner; on the embedded backend one is made when none is stored.
    if (options.Screen is not null && !DemoLearner.EnsureSignedInAsync(server).GetAwaiter().GetResult())
        Console.Error.WriteLine("The demo learner could not sign in; the sign-in forms will show instead of the screen.");
    return true;
}

// The learner has no screen yet to show a notice on: say what failed and where, and stop.
void Report(Exception e)
{
    reported = true;
    Console.Error.WriteLine($"The built-in backend could not start ({e.GetType().Name}: {e.Message}). Its data is in {serverFolder}; run with --backend URL to use another backend.");
}
