using Platform;

/// <summary>The music scripts' audio source: the one on the object, or a new one, mixed on the music bus.</summary>
internal static class MusicSource
{
    public static AudioSource TakeOrAdd(SceneObject owner)
    {
        var source = owner.GetComponent<AudioSource>();
        if (source == null) source = owner.AddComponent<AudioSource>();
        source.Bus = AudioBus.Music;
        source.Loop = false;
        return source;
    }
}
