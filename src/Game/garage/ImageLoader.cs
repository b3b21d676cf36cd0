using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Garage;

/// <summary>
/// Shows the first picture of the device's plate folder in a UI image, creating the folder when it is
/// missing so that the player finds where to put pictures. A file that is not a usable picture is passed
/// over for the next; with none the image stays as it was.
/// </summary>
public sealed class ImageLoader : Behaviour
{
    public Image? Plate;
    public string path = "/mnt/sdcard/Velmora/Plate/";

    protected override void Awake() => StartCoroutine(Load());

    IEnumerator Load()
    {
        var folder = PlateFolder.Resolve(App, path);
        if (folder == null) yield break;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { yield break; }
        var loading = PlateFolder.PictureFromAsync(PlateReaders.Of(App), folder, 0);
        while (!loading.IsCompleted) yield return null;
        var image = loading.IsCompletedSuccessfully ? loading.Result : null;
        if (image == null || Plate == null || Plate.IsDestroyed) yield break;

        var texture = new Texture(image.Width, image.Height, image.Rgba, "Plate picture");
        // The whole picture, pivot at its lower-left corner, 100 pixels to a unit.
        Plate.Sprite = new Sprite(texture, 0, 0, image.Width, image.Height, 0f, 0f, 100f);
    }
}
