using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Verbora.Bench;

/// <summary>
/// Long enough that the error margin is well under the mean on a shared machine: 30 measured iterations of at
/// least 250 ms each after 8 warm-up ones, in one process (a short run's 3 iterations left margins larger than the means).
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SteadyJobAttribute : Attribute, IConfigSource
{
    public SteadyJobAttribute()
    {
        var job = Job.Default
            .WithLaunchCount(1)
            .WithWarmupCount(8)
            .WithIterationCount(30)
            .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(250))
            .WithId("Steady");
        Config = ManualConfig.CreateEmpty().AddJob(job);
    }

    public IConfig Config { get; }
}
