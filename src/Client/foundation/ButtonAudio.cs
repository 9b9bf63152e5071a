using Engine;

// A button or toggle with a click of its own, played on its own audio source. These clicks do not ask the
// sound switch: the screens that carry them want them heard.

public class ButtonAudio : Component
{
    AudioSource? _source;

    protected override void Start()
    {
        _source = ClickSource.Prepare(this);
        if (GetComponent<Button>() is { } button) button.OnClick += OnClick;
    }

    public void OnClick() => _source?.Play();
}

public class ToggleAudio : Component
{
    AudioSource? _source;

    protected override void Start()
    {
        _source = ClickSource.Prepare(this);
        if (GetComponent<Toggle>() is { } toggle) toggle.OnValueChanged += _ => OnClick();
    }

    public void OnClick() => _source?.Play();
}

static class ClickSource
{
    public static AudioSource? Prepare(Component owner)
    {
        var source = owner.GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Warn($"{owner.GetType().Name} on '{owner.Name}': no audio source on the object");
            return null;
        }
        source.Volume = 0.5f;
        source.PlayOnAwake = false;
        source.Loop = false;
        return source;
    }
}
