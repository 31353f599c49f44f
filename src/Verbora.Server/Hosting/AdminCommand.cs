/*
 * Runs one operator command from the command line against the learner database and returns a
 * process exit code: 0 when done, 1 when the command failed or no account was found, 2 for wrong
 * usage. RunAsync first lets Split part the "--" settings from the command's own words, then
 * builds the server's services from those settings without starting a web host. The schema is
 * migrated before a command touches the data. After a command succeeds, the learner is read back
 * and printed, so the output shows the stored state.
 */
using System.Globalization;
using Verbora.Server.Referral;
using Verbora.Server.Storage;

namespace Verbora.Server.Hosting;

/// <summary>
/// Operator commands on the same database the server uses, e.g.
/// <c>dotnet run --project src/Verbora.Server -- admin set-level 09121234567 7</c>.
/// The running server sees the change on its next request.
/// </summary>
internal static class AdminCommand
{
    /// <summary>
    /// Goes to the error writer with exit code 2. The word counts shown here must agree with the
    /// guards in RunAsync's switch.
    /// </summary>
    public const string Usage = """
        Usage: Verbora.Server admin <command> [--data-folder <folder>]
          show <phone>                         account, level, experience, stage, last active day
          set-level <phone> <level> [<xp>]     set the level (and the experience inside it)
          set-last-active <phone> <yyyy-MM-dd> set the last day with practice (idle days follow it)
          idle <phone> <days>                  make the learner idle for that many whole days up to today
          award <phone> <correct-answers>      credit right answers as a practice would
          record-purchase <phone> <rials> [<days-ago>]  a purchase by the learner (their inviter earns a share)
          seed-referrals <phone>               three invited learners with purchases, for a demo
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors, TimeProvider? timeProvider = null)
    {
        // A command needs at least its name and a phone number; with fewer words the method ends
        // before any database is opened.
        var (positional, settings) = Split(args);
        if (positional.Count < 2)
        {
            await errors.WriteLineAsync(Usage);
            return 2;
        }

        // Later sources win: the command line over environment variables over appsettings.json.
        // The base path is the program's folder, so the same file is found from whatever directory
        // the operator starts it.
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(settings.ToArray(), ServerOptionsReader.SwitchMappings.ToDictionary())
            .Build();

        // ServerOptionsReader.Read throws InvalidOperationException on a bad setting; this is
        // outside the try below, so it reaches the caller rather than becoming exit code 1.
        var services = new ServiceCollection()
            .AddLogging()
            .AddVerboraCore(ServerOptionsReader.Read(configuration), timeProvider ?? TimeProvider.System, printCodes: false);
        await using var provider = services.BuildServiceProvider();
        var database = provider.GetRequiredService<IDatabase>();
        // The command may be the first to open this data folder, so the tables must be brought up
        // to date before any query.
        database.Migrate();
        var learners = provider.GetRequiredService<LearnerAdministration>();

        try
        {
            var phone = positional[1];
            switch (positional[0])
            {
                // Changes nothing; the report after the switch is the whole command.
                case "show":
                    break;
                // A wrong number of words fails the guard and falls through to the usage text.
                // Without the fourth word the experience inside the level is set to 0.
                case "set-level" when positional.Count is 3 or 4:
                    await learners.SetLevelAsync(phone, ParseInt(positional[2]), positional.Count == 4 ? ParseInt(positional[3]) : 0);
                    break;
                case "set-last-active" when positional.Count == 3:
                    // The invariant culture keeps the date Gregorian, whatever calendar the
                    // machine's culture uses.
                    await learners.SetLastActiveDateAsync(phone, DateOnly.ParseExact(positional[2], "yyyy-MM-dd", CultureInfo.InvariantCulture));
                    break;
                case "idle" when positional.Count == 3:
                    // The extra day makes the idle days whole ones: with today the 10th, "idle 3"
                    // stores the 6th, leaving the 7th, 8th and 9th without practice.
                    await learners.SetLastActiveDateAsync(phone, learners.Today.AddDays(-ParseInt(positional[2]) - 1));
                    break;
                case "award" when positional.Count == 3:
                    await learners.AwardCorrectAnswersAsync(phone, ParseInt(positional[2]));
                    break;
                case "record-purchase" when positional.Count is 3 or 4:
                    // NumberStyles.None takes digits only, so a sign, space or thousands separator
                    // in the amount ends in exit code 1.
                    await provider.GetRequiredService<ReferralAdministration>().RecordPurchaseAsync(
                        phone, long.Parse(positional[2], NumberStyles.None, CultureInfo.InvariantCulture), daysAgo: positional.Count == 4 ? ParseInt(positional[3]) : 0);
                    break;
                case "seed-referrals" when positional.Count == 2:
                    await provider.GetRequiredService<ReferralAdministration>().SeedDemoReferralsAsync(phone);
                    break;
                default:
                    await errors.WriteLineAsync(Usage);
                    return 2;
            }

            var learner = await learners.FindAsync(phone);
            if (learner is null)
            {
                await errors.WriteLineAsync($"No account for {phone}.");
                return 1;
            }

            await output.WriteLineAsync(
                $"{learner.Phonenumber} uid {learner.Uid} \"{learner.Fullname}\": level {learner.Level}, " +
                $"xp {learner.XpInLevel}/{learner.XpForLevel}, stage {learner.Stage}, last active {learner.LastActiveOn:yyyy-MM-dd}");
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or FormatException)
        {
            // Only the message is shown for these expected input errors; other exceptions pass on
            // to the caller once the finally block has run.
            await errors.WriteLineAsync(e.Message);
            return 1;
        }
        finally
        {
            // Runs on every way out of the try, and before the provider is disposed at the end of
            // the method.
            database.Release();
        }
    }

    private static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Separates "--name value" settings from the command's own words.</summary>
    private static (List<string> Positional, List<string> Settings) Split(string[] args)
    {
        var positional = new List<string>();
        var settings = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(args[i]);
                continue;
            }

            settings.Add(args[i]);
            // "--name=value" is complete in itself; otherwise the next word is taken as the value,
            // whatever it looks like. So "--data-folder d show 0912" leaves "show 0912" as the
            // command, while "--x show 0912" loses "show" to the setting and ends in the usage
            // text.
            if (!args[i].Contains('=') && i + 1 < args.Length)
                settings.Add(args[++i]);
        }

        return (positional, settings);
    }
}
