using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The music player: keeps the background music going (one looping track, or random tracks with silence between
/// them) and holds the game's sound clips. Sound off silences the music without stopping it.
/// </summary>
public sealed class CM_Music : Component
{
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

    public AudioSource? bgm;
    public MusicState musicState;
    public float curWaitedTime;
    public int lastID = -1;
    public int curID;

    protected override void Start()
    {
        instance = this;
        curWaitedTime = waitTime;
        if (PlayBgms.Length == 1)
        {
            musicState = MusicState.Loop;
            // With sound off at this moment the loop is still made, silent, so switching sound on brings the music back.
            var held = UI_Config.instance?.isPauseSound ?? false;
            bgm = UI_Config.PlayMusic(PlayBgms[0], Node, true, 1f) ?? (held ? null : SilentLoop(PlayBgms[0]));
        }
        else
        {
            musicState = MusicState.Random;
            bgm = Node.AddComponent<AudioSource>();
            if (PlayBgms.Length == 0) Log.Error("the music player has no tracks: no music plays");
        }
    }

    protected override void Update()
    {
        if (!UserData.IsOpenSound())
        {
            if (bgm is not null) bgm.volume = 0f;
            return;
        }
        if (musicState == MusicState.Loop)
        {
            if (bgm is not null) bgm.volume = 1f;
            return;
        }
        if (PlayBgms.Length == 0 || bgm is null) return;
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
            OnPlayBgm(1f);
        }
        curWaitedTime = waitTime;
    }

    /// <summary>Starts the current track once on the player's source, when sound may play.</summary>
    public void OnPlayBgm(float volume)
    {
        if (bgm is null || !UI_Config.CanStartSound() || (uint)curID >= (uint)PlayBgms.Length) return;
        bgm.volume = volume;
        bgm.clip = PlayBgms[curID];
        bgm.Play();
        bgm.loop = false;
    }

    public void OnPlay_Game_GetModel(float volume) => Play(m_PickUp_Sound, volume);
    public void OnPlay_Game_Match(float volume) => Play(m_PutDown_Sound, volume);
    public void OnPlay_Game_MatchSuccess(float volume) => Play(m_PutDown_Success_Sound, volume);
    public void OnPlay_Game_MatchFail(float volume) => Play(m_PutDown_Fail_Sound, volume);
    public void OnPlay_Game_Win(float volume) => Play(m_Game_Win_Sound, volume);
    public void OnPlay_Game_Fail(float volume) => Play(m_Game_Fail_Sound, volume);
    public void OnPlay_Hint(float volume) => Play(m_Hint_Sound, volume);

    private void Play(AudioClip? clip, float volume)
    {
        if (m_PlaySound_Obj is not null) UI_Config.PlaySound(clip, m_PlaySound_Obj, volume);
    }

    private AudioSource SilentLoop(AudioClip clip)
    {
        var source = Node.AddComponent<AudioSource>();
        source.volume = 0f;
        source.clip = clip;
        source.loop = true;
        source.Play();
        return source;
    }
}
