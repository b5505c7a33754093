using Holdout.Engine.Core;
using Holdout.Engine.UI;

/// <summary>One card of the menu's stage strip: the stage's picture, name, description and best result.</summary>
public sealed class StageData : Component
{
    internal string _stageName = string.Empty;

    /// <summary>The build index of the stage's level scene.</summary>
    internal int _sceneID;

    internal UiImage? _image;
    internal UiText? _nameText;
    internal UiText? _normalDescription;
    internal UiText? _expertDescription;
    internal UiText? _waveBest;
    internal UiText? _timeBest;
    internal SceneObject? _normalBlock;
    internal SceneObject? _expertBlock;

    /// <summary>The padlock over a card that cannot be played yet.</summary>
    internal SceneObject? _lock;

    public string StageName => _stageName;

    public int SceneID => _sceneID;

    public UiImage? Image => _image;

    public void UpdateData(StageDataConfig config)
    {
        _stageName = config.StageName;
        if (_nameText is not null)
        {
            _nameText.Text = config.StageName;
        }

        if (_normalDescription is not null)
        {
            _normalDescription.Text = config.StageDescription;
        }

        if (_expertDescription is not null)
        {
            _expertDescription.Text = config.StageDescription;
        }

        if (_image is not null && config.StageImage is { } picture)
        {
            _image.Sprite = picture;
        }
    }

    public void UpdateTime(string text)
    {
        if (_timeBest is not null)
        {
            _timeBest.Text = text;
        }
    }

    public void UpdateWave(string text)
    {
        if (_waveBest is not null)
        {
            _waveBest.Text = text;
        }
    }

    public string ReturnBestWave() => _waveBest?.Text ?? string.Empty;

    public void IsExtremeMode(bool extreme)
    {
        _expertBlock?.SetActive(extreme);
        _normalBlock?.SetActive(!extreme);
    }

    /// <summary>Shows the padlock on a card that cannot be played.</summary>
    public void ShowLock(bool locked) => _lock?.SetActive(locked);
}
