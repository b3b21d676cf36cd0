using System.Text;
using Curbside.Engine.Core;

namespace Curbside.Game.Content;

/// <summary>The text files of a player's folder, read under the folder's guards: each with its text, or the reason it was passed over.</summary>
static class PlayerFiles
{
    static string? Text(byte[] bytes)
    {
        try { return new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { return null; }
    }

    public static IEnumerable<(string File, string? Text, string? Problem)> Read(string folder, long maxBytes)
    {
        foreach (var e in FolderFiles.List(folder, ".json", maxBytes))
        {
            if (e.RealPath == null) { yield return (e.Name, null, e.Problem); continue; }
            var bytes = FolderFiles.Read(e.RealPath, maxBytes, out var problem);
            if (bytes == null) { yield return (e.Name, null, problem); continue; }
            var text = Text(bytes);
            yield return text != null ? (e.Name, text, null) : (e.Name, null, "it is not UTF-8 text");
        }
    }
}
