using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Garage;

/// <summary>
/// Puts a picture from the device's plate folder on a vehicle's two number plates. The picture is the
/// file at <see cref="FileIndex"/> of the folder's listing of pictures, or when that one is not a usable
/// picture the next one that is; a missing folder or no usable picture from that position on leaves both
/// plates as they were.
/// </summary>
public sealed class PlateLoader : Behaviour
{
    public SceneObject? target1;
    public SceneObject? target2;
    public int FileIndex;
    public string path = "/mnt/sdcard/Velmora/Plate/";

    protected override void Awake() => StartCoroutine(Load());

    IEnumerator Load()
    {
        var folder = PlateFolder.Resolve(App, path);
        // No folder, no reader thread: most players never make one, and every level entry builds plates.
        // (Resolving the path has looked at the same entries already, on this thread.)
        if (folder == null || !Directory.Exists(folder)) yield break;
        // The picture at FileIndex, or the next usable one after it.
        var loading = PlateFolder.PictureFromAsync(PlateReaders.Of(App), folder, FileIndex);
        while (!loading.IsCompleted) yield return null;
        var image = loading.IsCompletedSuccessfully ? loading.Result : null;
        if (image == null) yield break;

        // Each plate gets a texture of its own, so repainting one never shows on the other.
        Apply(target1, new Texture(image.Width, image.Height, image.Rgba, "Plate"));
        Apply(target2, new Texture(image.Width, image.Height, (byte[])image.Rgba.Clone(), "Plate"));
    }

    static void Apply(SceneObject? plate, Texture texture)
    {
        if (plate == null || plate.IsDestroyed) return;
        var renderer = plate.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        renderer.Material.MainTexture = texture;
    }
}
