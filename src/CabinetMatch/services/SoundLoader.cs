using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Audio.Synthesis;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>
/// Makes the game's sounds and hands them to the music player, whose node stays inactive until they are ready:
/// the music's first frame is the first frame with clips. Rendering runs on a worker thread after the first frame.
/// </summary>
public sealed class SoundLoader : Component
{
    public CM_Music? music;

    private SoundBank? _bank;

    /// <summary>The scene's audio root: this loader, and below it the music player waiting for its clips.</summary>
    public static Node Build()
    {
        var root = new Node("Audio");
        var musicNode = new Node("CM_Music");
        musicNode.SetActive(false);
        musicNode.SetParent(root, false);
        var music = musicNode.AddComponent<CM_Music>();
        music.m_PlaySound_Obj = Child(musicNode, "PlaySound");
        music.m_PlayMusic_Obj = Child(musicNode, "PlayMusic");
        root.AddComponent<SoundLoader>().music = music;
        return root;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        return node;
    }

    private bool _firstFrameDone;

    protected override void Update()
    {
        if (_bank is null)
        {
            // The first frame shows the game; the sounds are read and made from the next one on.
            if (!_firstFrameDone)
            {
                _firstFrameDone = true;
                return;
            }
            Open();
        }
        Hand();
    }

    private void Open()
    {
        var library = GameSounds.LoadLibrary();
        foreach (var problem in library.Problems) Log.Error("sound: " + problem);
        // A silent output gets timing clips at once; a device waits for the worker thread.
        var cache = DataFolder.Path is { } data ? new SoundCache(Path.Combine(data, "sounds")) : null;
        _bank = SoundBank.Open(library, AudioListener.Output.Audible, cache);
    }

    private void Hand()
    {
        if (_bank is null || !_bank.Poll()) return;
        Enabled = false;
        if (music is null) return;
        var library = _bank.Library;
        var tracks = new List<AudioClip>();
        foreach (var path in library.PathsIn(GameSounds.MusicFolder))
        {
            if (path != GameSounds.MenuMusic && _bank.Get(path) is { } clip) tracks.Add(clip);
        }
        music.PlayBgms = tracks.ToArray();
        music.m_Menu_Bgm = _bank.Get(GameSounds.MenuMusic);
        // The level tracks follow each other with a short breath, not a silence.
        music.waitTime = 0.6f;
        music.m_PickUp_Sound = _bank.Get(GameSounds.PickUp);
        music.m_PutDown_Sound = _bank.Get(GameSounds.PutDown);
        music.m_PutDown_Success_Sound = _bank.Get(GameSounds.MergeSuccess);
        music.m_PutDown_Fail_Sound = _bank.Get(GameSounds.PlacementFail);
        music.m_Game_Win_Sound = _bank.Get(GameSounds.Win);
        music.m_Game_Fail_Sound = _bank.Get(GameSounds.Fail);
        music.m_Button_Sound = _bank.Get(GameSounds.Button);
        music.m_Freeze_Sound = _bank.Get(GameSounds.Freeze);
        music.m_Return_Sound = _bank.Get(GameSounds.Return);
        music.m_ChestOpen_Sound = _bank.Get(GameSounds.ChestOpen);
        music.m_CoinTick_Sound = _bank.Get(GameSounds.CoinTick);
        music.m_ClockTick_Sound = _bank.Get(GameSounds.ClockTick);
        music.m_Settle_Sound = _bank.Get(GameSounds.Settle);
        music.m_Hint_Sound = _bank.Get(GameSounds.Hint);
        music.Node.SetActive(true);
    }
}
