using Platform;

/// <summary>
/// A music player with on-screen controls: next, previous, a volume slider and a mute button whose
/// colour shows the state. Plays the list in order and moves on when a clip ends. Starts muted.
/// </summary>
public class SoundtrackManager : Behaviour
{
    public List<AudioClip> audioClips = new();
    public AudioSource? audioSource;
    public int currentClipIndex;
    public Slider? volumeSlider;
    public Button? muteButton;
    public Button? nextButton;
    public Button? previousButton;
    public bool isMuted = true;
    public Color originalColor;
    public Color mutedColor = new(1f, 0f, 0f, 1f);
    public Color unmutedColor = new(0f, 1f, 0f, 1f);

    protected override void OnStart()
    {
        base.OnStart();
        audioSource = MusicSource.TakeOrAdd(SceneObject);
        if (volumeSlider != null)
        {
            volumeSlider.ValueChanged += SetVolume;
            volumeSlider.Value = 0.5f;
        }
        audioSource.Volume = 0.5f;
        if (muteButton != null)
        {
            var image = muteButton.GetComponent<Image>();
            if (image != null) originalColor = image.Color;
            muteButton.AddListener(ToggleMute);
        }
        if (nextButton != null) nextButton.AddListener(PlayNextClip);
        if (previousButton != null) previousButton.AddListener(PlayPreviousClip);
        UpdateButtonColor();
        UpdateUIVisibility();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (audioSource != null && !audioSource.IsPlaying && !isMuted) PlayNextClip();
    }

    public void PlayNextClip()
    {
        if (audioClips.Count == 0 || audioSource == null) return;
        currentClipIndex = (currentClipIndex + 1) % audioClips.Count;
        Play();
    }

    public void PlayPreviousClip()
    {
        if (audioClips.Count == 0 || audioSource == null) return;
        currentClipIndex = (audioClips.Count + currentClipIndex - 1) % audioClips.Count;
        Play();
    }

    private void Play()
    {
        audioSource!.Clip = audioClips[currentClipIndex];
        audioSource.Time = 0f;
        audioSource.Play();
    }

    /// <summary>Changes the volume while playing; a change while muted is dropped.</summary>
    public void SetVolume(float volume)
    {
        if (!isMuted && audioSource != null) audioSource.Volume = volume;
    }

    public void ToggleMute()
    {
        isMuted = !isMuted;
        if (audioSource != null)
        {
            audioSource.Mute = isMuted;
            // A clip paused by muting does not resume: the next one starts.
            if (!isMuted && !audioSource.IsPlaying) PlayNextClip();
            else if (isMuted && audioSource.IsPlaying) audioSource.Pause();
        }
        UpdateButtonColor();
        UpdateUIVisibility();
    }

    public void UpdateButtonColor()
    {
        if (muteButton == null) return;
        var image = muteButton.GetComponent<Image>();
        if (image != null) image.Color = isMuted ? mutedColor : unmutedColor;
    }

    /// <summary>The slider and the next and previous buttons show only while the music plays.</summary>
    public void UpdateUIVisibility()
    {
        if (volumeSlider != null) volumeSlider.SceneObject.SetActive(!isMuted);
        if (nextButton != null) nextButton.SceneObject.SetActive(!isMuted);
        if (previousButton != null) previousButton.SceneObject.SetActive(!isMuted);
    }

    protected override void OnDestroyed()
    {
        if (volumeSlider != null) volumeSlider.ValueChanged -= SetVolume;
        if (muteButton != null) muteButton.RemoveListener(ToggleMute);
        if (nextButton != null) nextButton.RemoveListener(PlayNextClip);
        if (previousButton != null) previousButton.RemoveListener(PlayPreviousClip);
        base.OnDestroyed();
    }
}
