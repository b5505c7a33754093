/*
 * Checks two small ads components inside the services scene: the offer button, which writes its
 * texts and picks its picture, and AdsData, whose static instance is held by one living component
 * at a time. Both are built by hand here, so no authored scene content is involved.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Template.Scripts.Ads;

namespace Holdout.Game.Tests.Services;

public sealed class AdsViewTests : IDisposable
{
    private readonly ServicesScene _s = ServicesScene.Create();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Offer_button_shows_its_count_and_label_with_the_plain_picture_only()
    {
        var canvas = UiFactory.CreateCanvas(_s.Scene, "Canvas");
        var button = UiFactory.CreateButton(canvas.SceneObject, "Offer", new Vector2(200f, 120f));
        var view = button.SceneObject.AddComponent(new AdsButtonView
        {
            _text = UiFactory.CreateText(button.SceneObject, "Count", "?"),
            _additionalText = UiFactory.CreateText(button.SceneObject, "Extra", ""),
            _adImage = new Sprite("video_mark"),
            _nonAdImage = new Sprite("plain"),
        });
        var picture = (UiImage)button.Target!;

        view.UpdateText(12);
        Assert.Equal("12", view._text!.Text);
        Assert.Equal("plain", picture.Sprite?.Name);

        picture.Sprite = view._adImage;
        view._text.Text = "edited elsewhere";
        // The number is the same as before, but text and picture were changed from outside.
        // Skipping the update for an equal value would leave both wrong.
        view.UpdateText(12);
        view.UpdateAdditionalText("+2 soldiers");
        Assert.Equal("12", view._text.Text);
        Assert.Equal("+2 soldiers", view._additionalText!.Text);
        Assert.Equal("plain", picture.Sprite?.Name);
    }

    [Fact]
    public void First_living_ads_data_is_the_shared_instance()
    {
        var first = _s.Scene.CreateObject("Data1").AddComponent(new AdsData { BonusesDelay = 7 });
        _s.Scene.CreateObject("Data2").AddComponent(new AdsData { BonusesDelay = 9 });
        Assert.Same(first, AdsData.instance);

        // Destroying the holder frees the place. Data2 is still alive but is passed over: the
        // component created next takes it.
        _s.Scene.DestroyImmediate(first.SceneObject);
        var third = _s.Scene.CreateObject("Data3").AddComponent<AdsData>();
        Assert.Same(third, AdsData.instance);
    }
}
