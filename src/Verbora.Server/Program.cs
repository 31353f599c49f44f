/*
 * Hands "admin" arguments to the admin command, otherwise runs the server.
 */
using Verbora.Server.Hosting;

if (args is ["admin", .. var adminArgs])
    return await AdminCommand.RunAsync(adminArgs, Console.Out, Console.Error);

var app = ServerHost.CreateStandalone(args);
await app.RunAsync();
return 0;
