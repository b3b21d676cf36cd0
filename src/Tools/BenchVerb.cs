namespace Curbside.Tools;

/// <summary>The benchmarks. Not built yet: it says so and fails.</summary>
public static class BenchVerb
{
    public static int Run(string[] args)
    {
        Console.WriteLine(Program.ErrorJson("The bench verb is not available in this build yet."));
        return 2;
    }
}
