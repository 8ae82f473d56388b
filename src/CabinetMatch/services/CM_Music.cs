using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The music player: keeps the background music going (one looping track, or random tracks with a short gap between
/// them) and holds the game's sound clips. With a menu track of its own, the menu loops it and the levels play the
/// other tracks, crossfading at each change. Sound off silences the music without stopping it; the music volume of
/// the settings scales it.
/// </summary>
public sealed partial class CM_Music : Component
{
    /// <summary>
    /// Null until Start has run, so callers need a null check.
    /// </summary>
    public static CM_Music? instance;

    public AudioClip[] PlayBgms = [];
    public float waitTime = 3f;
    public Node? m_PlaySound_Obj;
    public Node? m_PlayMusic_Obj;
    public AudioClip? m_PickUp_Sound;
    public AudioClip? m_PutDown_Sound;
    public AudioClip? m_PutDown_Success_Sound;
    public AudioClip? m_PutDown_Fail_Sound;
    public AudioClip? m_Game_Win_Sound;
    public AudioClip? m_Game_Fail_Sound;
    public AudioClip? m_Hint_Sound;

    /// <summary>The menu's own looping track; without one the menu and the levels share <see cref="PlayBgms"/>.</summary>
    public AudioClip? m_Menu_Bgm;

    /// <summary>Seconds a track takes to fade out under the next one when the menu gives way to a level or back.</summary>
    public float crossfadeTime = 1.5f;

    public AudioSource? bgm;
    public MusicState musicState;
    public float curWaitedTime;
    public int lastID = -1;
    public int curID;

    protected override void Start()
    {
        instance = this;
        curWaitedTime = waitTime;
        StartEffects();
        if (m_Menu_Bgm is not null)
        {
            // The menu loops its own track; a level's first frame crossfades to the level tracks.
            musicState = MusicState.Random;
            _inLevel = InLevel();
            bgm = NewSource();
            if (_inLevel) curWaitedTime = 0f;
            else StartMenuTrack();
            return;
        }
        if (PlayBgms.Length == 1)
        {
            musicState = MusicState.Loop;
            // With sound off at this moment the loop is still made, silent, so switching sound on brings the music back.
            var held = UI_Config.instance?.isPauseSound ?? false;
            bgm = UI_Config.PlayMusic(PlayBgms[0], Node, true, MusicVolume()) ?? (held ? null : SilentLoop(PlayBgms[0]));
        }
        else
        {
            musicState = MusicState.Random;
            bgm = NewSource();
            if (PlayBgms.Length == 0) Log.Error("the music player has no tracks: no music plays");
        }
    }

    protected override void OnDestroy() => StopEffects();

    protected override void Update()
    {
        if (!UserData.IsOpenSound())
        {
            if (bgm is not null) bgm.volume = 0f;
            if (_fading is not null) _fading.volume = 0f;
            return;
        }
        if (musicState == MusicState.Loop)
        {
            if (bgm is not null) bgm.volume = MusicVolume();
            return;
        }
        if (m_Menu_Bgm is not null && OnUpdate_Context()) return;
        if (PlayBgms.Length == 0 || bgm is null) return;
        if (bgm.isPlaying && bgm.volume != MusicVolume()) bgm.volume = MusicVolume();
        if (!bgm.isPlaying)
        {
            curWaitedTime -= Time.deltaTime;
            if (curWaitedTime > 0f) return;
            lastID = curID;
            curID = Rand.Range(0, PlayBgms.Length);
            if (curID == lastID)
            {
                curID = curID == PlayBgms.Length - 1 ? Rand.Range(0, PlayBgms.Length - 1) : Rand.Range(curID + 1, PlayBgms.Length);
            }
            OnPlayBgm(MusicVolume());
        }
        curWaitedTime = waitTime;
    }

    private bool _inLevel;
    private AudioSource? _fading;
    private float _fadeLeft;

    /// <summary>A level is being played (or its outcome shown); the menu shows otherwise.</summary>
    private static bool InLevel() => GameManager.instance is { } game && game.gameState != GameState.Init;

    /// <summary>The music volume of the settings, 0 to 1.</summary>
    private static float MusicVolume() => UserData.GetMusicVolume();

    /// <summary>Follows the menu and the levels: true while the menu's loop plays and the random tracks wait.</summary>
    private bool OnUpdate_Context()
    {
        if (_fading is not null)
        {
            // The old track fades out under the new one, then stops.
            _fadeLeft -= Time.unscaledDeltaTime;
            _fading.volume = MusicVolume() * MathF.Max(0f, _fadeLeft / MathF.Max(crossfadeTime, 1e-3f));
            if (_fadeLeft <= 0f)
            {
                _fading.Stop();
                _fading = null;
            }
        }
        var inLevel = InLevel();
        if (inLevel != _inLevel)
        {
            _inLevel = inLevel;
            if (bgm is { isPlaying: true })
            {
                _fading?.Stop();
                _fading = bgm;
                _fadeLeft = crossfadeTime;
                bgm = _spare ?? NewSource();
                _spare = _fading;
            }
            if (!inLevel)
            {
                StartMenuTrack();
                return true;
            }
            // The first level track starts at once, over the fading menu.
            curWaitedTime = 0f;
        }
        if (inLevel) return false;
        // A menu loop held back while sound was off starts when it comes back.
        if (bgm is { isPlaying: false }) StartMenuTrack();
        else if (bgm is not null && bgm.volume != MusicVolume()) bgm.volume = MusicVolume();
        return true;
    }

    private AudioSource? _spare;

    private void StartMenuTrack()
    {
        if (bgm is null || !UI_Config.CanStartSound()) return;
        bgm.volume = MusicVolume();
        bgm.clip = m_Menu_Bgm;
        bgm.loop = true;
        bgm.Play();
    }

    private AudioSource NewSource()
    {
        var source = Node.AddComponent<AudioSource>();
        source.group = AudioGroup.Music;
        return source;
    }

    /// <summary>Starts the current track once on the player's source, when sound may play.</summary>
    public void OnPlayBgm(float volume)
    {
        // The cast turns a negative index into a huge one, so a single comparison rejects both
        // ends and an empty array.
        if (bgm is null || !UI_Config.CanStartSound() || (uint)curID >= (uint)PlayBgms.Length) return;
        bgm.volume = volume;
        bgm.clip = PlayBgms[curID];
        bgm.Play();
        // Update waits for isPlaying to turn false, which a looping track would prevent.
        bgm.loop = false;
    }

    public void OnPlay_Game_GetModel(float volume) => Play(m_PickUp_Sound, volume);
    public void OnPlay_Game_Match(float volume) => Play(m_PutDown_Sound, volume);
    public void OnPlay_Game_MatchSuccess(float volume) => Play(m_PutDown_Success_Sound, volume, ComboPitch());
    public void OnPlay_Game_MatchFail(float volume) => Play(m_PutDown_Fail_Sound, volume);
    public void OnPlay_Game_Win(float volume) => Play(m_Game_Win_Sound, volume);
    public void OnPlay_Game_Fail(float volume) => Play(m_Game_Fail_Sound, volume);
    public void OnPlay_Hint(float volume) => Play(m_Hint_Sound, volume);

    private void Play(AudioClip? clip, float volume, float pitch = 1f)
    {
        if (m_PlaySound_Obj is not null) UI_Config.PlaySound(clip, m_PlaySound_Obj, volume, pitch);
    }

    private AudioSource SilentLoop(AudioClip clip)
    {
        var source = NewSource();
        source.volume = 0f;
        source.clip = clip;
        source.loop = true;
        source.Play();
        return source;
    }
}
