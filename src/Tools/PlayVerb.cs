namespace Curbside.Tools;

/// <summary>Plays a level by autopilot. Not built yet: it says so and fails.</summary>
public static class PlayVerb
{
    public static int Run(string[] args)
    {
        Console.WriteLine(Program.ErrorJson("The play verb is not available in this build yet."));
        return 2;
    }
}
