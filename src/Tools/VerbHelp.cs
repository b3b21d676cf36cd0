/*
 * Holds the text that Program.Main prints after "usage: " when --help or -h stands anywhere after
 * the verb, looked up before a verb runs.
 */
namespace Curbside.Tools;

/// <summary>Each verb's usage line, printed for --help.</summary>
static class VerbHelp
{
    /// <summary>
    /// Keys match the verb exactly, case included. The text is only shown: for shot, the lists
    /// given to ToolArgs.Parse decide what is accepted, so a new option goes in both.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Usage = new Dictionary<string, string>
    {
        ["play"] = "play --scene NAME --level N | --file PATH [--night], then [--vehicle N] [--seconds S] [--data DIR] [--trace]",
        ["shot"] = "shot --scene NAME | --file PATH, --out FILE.png [--level N] [--vehicle N] [--frames N] [--size WxH] [--quality Q] [--overview] [--autopilot] [--daily] [--show NAME]... [--hide NAME]... [--set KEY=N]... [--replay FILE.ghost] [--data DIR]",
        ["bench"] = "bench [--render] [--driving [--roster]] [--play] [--levels] [--rig] [--ghosts] (see README.md for every option)",
        ["open"] = "open --scene NAME [--data DIR] | open --file PATH [--vehicle N] [--night] [--data DIR]",
        ["levels"] = LevelsVerb.Help,
        ["render-fps"] = "render-fps (started by bench --render, one window per process)",
        ["render-drive"] = "render-drive --scene NAME [--seconds S] [--quality Q]",
    };
}
