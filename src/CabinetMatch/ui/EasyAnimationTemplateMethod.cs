using System.Collections;
using System.Numerics;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// A timed, eased transition of an overlay element. The base owns the clock, direction, loop and return options and
/// the listeners; a derived class says what one value of progress (0 = start, 1 = end) means for its element.
/// </summary>
public abstract class EasyAnimationTemplateMethod : Component
{
    public bool isAutoPlay;
    public bool isReverse;
    public bool isBack;
    public bool isLoop;
    public EaseActionMethod easetype = EaseActionMethod.InOutBack;
    public float animationTime = 0.5f;

    public float animationNowTime;
    public EaseAinmationDrive? ead;
    public Vector3 initPostion;
    public Quaternion initRotation = Quaternion.Identity;
    public Vector3 initScale = Vector3.One;
    public float playSpeed = 1f;
    public bool isInit;
    public bool isPlaying;
    public readonly List<Action> start_Actions = new();
    public readonly List<Action> end_Actions = new();

    private Routine? _play;

    protected virtual void Easy_Animation_Awake() { }

    protected virtual bool PrimitiveOperation_UpDate(float time) => false;

    protected virtual void PrimitiveOperation_Start() { }

    protected virtual void Rese()
    {
        Node.LocalScale = initScale;
        Node.LocalRotation = initRotation;
        Node.LocalPosition = initPostion;
    }

    /// <summary>The eased progress of the drive at <paramref name="time"/> (clamped to 0..1).</summary>
    protected float Eased(float time) => ead?.getProgress(time) ?? EaseAction.GetEaseAction(easetype, Math.Clamp(time, 0f, 1f));

    protected override void OnEnable()
    {
        if (!isInit)
        {
            initPostion = Node.LocalPosition;
            initRotation = Node.LocalRotation;
            initScale = Node.LocalScale;
            Easy_Animation_Awake();
            isInit = true;
        }
        if (isAutoPlay) rPlay();
    }

    protected override void OnDisable()
    {
        // The routine ends with the element; the element keeps the pose of the end step.
        if (isPlaying) EndStep();
        _play = null;
    }

    /// <summary>Starts a play unless one is running or the element is not shown.</summary>
    public void Play()
    {
        // An inactive element would never run its routine, leaving isPlaying set for good.
        if (isPlaying || !Node.ActiveInHierarchy) return;
        isPlaying = true;
        for (var i = 0; i < start_Actions.Count; i++) start_Actions[i]();
        if (Node.ActiveInHierarchy) _play = StartCoroutine(IPlay());
    }

    /// <summary>Back to the captured pose, then <see cref="Play"/>.</summary>
    public void rPlay()
    {
        Rese();
        Play();
    }

    /// <summary>Jumps a running play to its end.</summary>
    public void Stop()
    {
        if (!isPlaying) return;
        StopCoroutine(_play);
        _play = null;
        EndStep();
    }

    public void addListener(Action e, PlayActionType type)
    {
        if (type == PlayActionType.On_End) end_Actions.Add(e);
        else start_Actions.Add(e);
    }

    public void removeListener(Action e, PlayActionType type)
    {
        if (type == PlayActionType.On_End) end_Actions.Remove(e);
        else start_Actions.Remove(e);
    }

    private IEnumerator IPlay()
    {
        while (true)
        {
            Rese();
            PrimitiveOperation_Start();
            animationNowTime = 0f;
            playSpeed = 1f;
            PrimitiveOperation_UpDate(0f);
            while (true)
            {
                var p = animationTime > 0f ? animationNowTime / animationTime : 1f;
                var v = isReverse ? 1f - p : p;
                if (!PrimitiveOperation_UpDate(v))
                {
                    yield return null;
                    break;
                }
                yield return null;
                animationNowTime += Time.deltaTime * playSpeed;
                if (isBack && Node.ActiveSelf)
                {
                    if (playSpeed > 0f && animationNowTime >= animationTime)
                    {
                        animationNowTime = animationTime - 0.01f;
                        playSpeed = -1f;
                    }
                    else if (playSpeed <= -1f && animationNowTime <= 0f)
                    {
                        animationNowTime = 0f;
                        yield return null;
                        break;
                    }
                }
                else if (playSpeed <= 0f)
                {
                    playSpeed = 1f;
                }
                if (animationNowTime >= animationTime)
                {
                    yield return null;
                    break;
                }
            }
            if (!isLoop) break;
        }
        EndStep();
        _play = null;
        yield return null;
    }

    private void EndStep()
    {
        if (isBack)
        {
            animationNowTime = isReverse ? animationTime : 0f;
            PrimitiveOperation_UpDate(isReverse ? 1f : 0f);
        }
        else
        {
            animationNowTime = isReverse ? 0f : animationTime;
            PrimitiveOperation_UpDate(isReverse ? 0f : 1f);
        }
        isPlaying = false;
        for (var i = 0; i < end_Actions.Count; i++) end_Actions[i]();
    }
}
