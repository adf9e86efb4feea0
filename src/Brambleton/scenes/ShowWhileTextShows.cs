using Brambleton.Engine;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Shows its object's image only while a text shows: the stock pill is hidden on a locked page, where the
/// display hides the stock it frames.</summary>
public sealed class ShowWhileTextShows : Behaviour
{
    public Text? Text;

    private Image? _image;
    private float _alpha = -1f;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image is null || Text is null)
        {
            return;
        }

        if (_alpha < 0f)
        {
            _alpha = _image.Color.A;
        }

        bool shows = Text.GameObject.ActiveSelf && Text.Value.Length > 0 && Text.Color.A > 0f;
        _image.Color = _image.Color.WithAlpha(shows ? _alpha : 0f);
    }
}
