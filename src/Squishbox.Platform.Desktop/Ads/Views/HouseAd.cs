using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;

namespace Squishbox.Platform.Desktop.Ads.Views;

/// <summary>
/// A made-up advert the desktop network "serves": its texts, colours and a picture built from
/// shapes under the object it is given. No creative is ever fetched.
/// </summary>
internal sealed record HouseAd(string Title, string Tagline, string CallToAction, Color Accent, Color Backdrop, Action<SceneObject> DrawPicture)
{
    public static HouseAd SquishParty { get; } = new(
        "Squish Party!", "Squeeze 50 new plush pals", "Play free",
        Color.FromHex("#ff6f91"), Color.FromHex("#bfe6ff"), HouseAdPictures.Bunny);

    public static HouseAd PlushWorkshop { get; } = new(
        "Plush Workshop", "Stitch, stuff and squeeze your own toys", "Install now",
        Color.FromHex("#2fb383"), Color.FromHex("#c9f2e2"), HouseAdPictures.Bear);
}
