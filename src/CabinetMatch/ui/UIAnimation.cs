/*
 * Animates an overlay element by changing its position, scale, angle or alpha a little each frame.
 * Awake records the rest pose and the template's speeds once, OnEnable has SetAnimData take the
 * starting pose, and StartPlay arms the run. Update then calls the step method for animtype until
 * it reports done, which clears isstart; with isloop the next frame begins another round. The step
 * methods share state and the working speeds, which change during a run and are restored by
 * StartPlay. A full replay needs SetAnimData before StartPlay, because only the former resets the
 * pose and the round counters.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>Entrance and attention effects of <see cref="UIAnimation"/>.</summary>
public enum AnimationType
{
    /// <summary>
    /// SetAnimData accepts these values as plain integers, so renumbering a member changes which
    /// effect a given number selects.
    /// </summary>
    None = 0,
    MoveLeftIn = 1,
    MoveRightIn = 2,
    MoveTopIn = 3,
    MoveBottomIn = 4,
    ZoomIn = 5,
    ZoomOut = 6,
    Bounce = 7,
    RotateZ = 8,
    Forward = 9,
    Alpha = 10,
    Gravity = 11,
    RotateY = 12,
    MoveX = 13,
    RotatePPZ = 14,
    Bubble = 15,
    RotateIn = 16,
}

/// <summary>
/// Progress of one run: StartPlay sets Play and a step method sets Ended when its target is
/// reached. Outside Play the step methods change nothing, except Slide, which still has a settling
/// phase to run in Ended.
/// </summary>
public enum AnimationState
{
    Start = 0,
    Play = 1,
    Bounce = 2,
    Ended = 3,
}

/// <summary>
/// An entrance or attention effect of an overlay element, set up in its template. Each time the element is shown
/// it takes the initial pose of its type and, with <see cref="autoPlay"/>, plays once (forever with <see cref="isloop"/>).
/// Motion is per frame: every frame moves by the current speed, then the speed grows by its add-speed times the
/// frame's duration.
/// </summary>
public sealed class UIAnimation : Component
{
    public AnimationType animtype = AnimationType.MoveLeftIn;
    public float movespeed = 50f;
    public float addspeed;
    public float scalespeed;
    public float scaleaddspeed;
    public float bouncesize;
    public int bouncecount;
    public float bouncespeed;
    public float bounceaddspeed;
    public float rotatespeed;
    public float rotateaddspeed;
    public float rotateangle;
    public int rotatecount;
    public float alphspeed;
    public float alphaddspeed;
    /// <summary>
    /// Used by RotateIn alone: panel is the node that turns, in place of the component's own node,
    /// and swing is shown from the starting pose until the turn ends.
    /// </summary>
    public Node? panel;
    public Node? swing;
    public bool isloop;
    public bool autoPlay;

    public RectTransform? recttransform;
    public float srcrectw;
    public float srcrecth;
    public float srcposx;
    public float srcposy;
    public float srcscalex;
    public float srcscaley;
    public float srcscalez;
    public Graphic? colorobj;
    /// <summary>
    /// Template speeds as captured by initSrcData. The fields without the underscore are working
    /// values that grow during play, so a speed assigned to one of those after Awake is overwritten
    /// at the next StartPlay; a lasting change has to be made here.
    /// </summary>
    public float _mvoespeed;
    public float _rotatespeed;
    public float _alphspeed;
    public float _scalespeed;
    public float _bouncespeed;
    public bool _initdata;

    public bool isstart;
    public bool isplaydone;
    public AnimationState state = AnimationState.Start;
    /// <summary>
    /// Counts the settling passes of Slide and is reset by StartPlay. The similarly named
    /// bounncstep is the grow-or-shrink phase of BounceStep and is reset by SetAnimData.
    /// </summary>
    public int _bouncestep;
    public int bounncstep;
    public int bounceiter;
    public int rotateppzstep;
    public int rotateppziter;

    protected override void Awake()
    {
        // The capture must happen only once: after an animation has moved the element, a second
        // capture would take the displaced pose for the rest pose.
        if (_initdata) return;
        initSrcData();
        _initdata = true;
    }

    protected override void OnEnable() => SetAnimData((int)animtype);

    /// <summary>Captures the rest pose and the template's speeds.</summary>
    public void initSrcData()
    {
        recttransform = RectTransform.Of(Node);
        var r = recttransform.rect;
        srcrectw = r.width;
        srcrecth = r.height;
        srcposx = recttransform.anchoredPosition.X;
        srcposy = recttransform.anchoredPosition.Y;
        var s = Node.LocalScale;
        (srcscalex, srcscaley, srcscalez) = (s.X, s.Y, s.Z);
        // An Image is preferred and a Text is the fallback. The cast gives both sides of the
        // operator a common type; with neither component the field stays null and Alpha has
        // nothing to fade.
        colorobj = (Graphic?)Node.GetComponent<Image>() ?? Node.GetComponent<Text>();
        _mvoespeed = movespeed;
        _rotatespeed = rotatespeed;
        _alphspeed = alphspeed;
        _scalespeed = scalespeed;
        _bouncespeed = bouncespeed;
        _bouncestep = 0;
        Enabled = true;
    }

    /// <summary>Sets the type and puts the element into its initial pose (playing it with <see cref="autoPlay"/>).</summary>
    public void SetAnimData(int t)
    {
        animtype = (AnimationType)t;
        switch (animtype)
        {
            case AnimationType.MoveLeftIn:
            case AnimationType.MoveX:
                // Slides start one own width or height away from the rest point. With srcposx 0
                // and a width of 200, MoveLeftIn and MoveX both start at -200.
                SetPos(srcposx - srcrectw, srcposy);
                break;
            case AnimationType.MoveRightIn:
                SetPos(srcposx + srcrectw, srcposy);
                break;
            case AnimationType.MoveTopIn:
                SetPos(srcposx, srcposy + srcrecth);
                break;
            case AnimationType.MoveBottomIn:
                SetPos(srcposx, srcposy - srcrecth);
                break;
            case AnimationType.ZoomIn:
                Node.LocalScale = Vector3.Zero;
                break;
            case AnimationType.ZoomOut:
                Node.LocalScale = new Vector3(srcscalex, srcscaley, srcscalez);
                break;
            case AnimationType.Bounce:
                // The scale isn't touched here, so a bounce grows from whatever scale the element
                // has. The counters must restart, or a finished bounce would end again after one
                // step.
                bounncstep = 0;
                bounceiter = 0;
                break;
            case AnimationType.RotateZ:
                Node.LocalEulerAngles = Vector3.Zero;
                break;
            case AnimationType.Alpha:
                // 255 on a 0-to-1 scale: the element stays opaque until the alpha falls below 1.
                if (colorobj is not null) colorobj.color = colorobj.color.WithAlpha(255f);
                break;
            case AnimationType.RotatePPZ:
                Node.LocalEulerAngles = Vector3.Zero;
                rotateppzstep = 0;
                rotateppziter = 0;
                break;
            case AnimationType.RotateIn:
                swing?.SetActive(true);
                if (panel is not null) panel.LocalEulerAngles = new Vector3(0, 0, -180);
                break;
        }
        if (autoPlay) StartPlay();
    }

    public bool GetAnimIsDone() => isplaydone;

    /// <summary>Plays from the element's current pose.</summary>
    public void StartPlay()
    {
        // Restores the speeds that the previous run increased, so each run accelerates from the
        // same values. The pose, bounceiter and rotateppziter are left as they are.
        movespeed = _mvoespeed;
        rotatespeed = _rotatespeed;
        alphspeed = _alphspeed;
        scalespeed = _scalespeed;
        bouncespeed = _bouncespeed;
        _bouncestep = 0;
        isplaydone = false;
        isstart = true;
        state = AnimationState.Play;
    }

    protected override void Update()
    {
        if (isstart)
        {
            bool done;
            switch (animtype)
            {
                case AnimationType.MoveLeftIn: done = Slide(0, 1f); break;
                case AnimationType.MoveRightIn: done = Slide(0, -1f); break;
                case AnimationType.MoveTopIn: done = Slide(1, -1f); break;
                case AnimationType.MoveBottomIn: done = Slide(1, 1f); break;
                case AnimationType.ZoomIn: done = Zoom(1f) == AnimationState.Ended; break;
                case AnimationType.ZoomOut: done = Zoom(-1f) == AnimationState.Ended; break;
                case AnimationType.Bounce: done = BounceStep() == AnimationState.Ended; break;
                case AnimationType.RotateZ: done = RotateZStep() == AnimationState.Ended; break;
                case AnimationType.Alpha: done = AlphaStep() == AnimationState.Ended; break;
                case AnimationType.MoveX: done = MoveXStep() == AnimationState.Ended; break;
                case AnimationType.RotatePPZ: done = RotatePPZStep() == AnimationState.Ended; break;
                case AnimationType.RotateIn: done = RotateInStep() == AnimationState.Ended; break;
                default: done = false; break;
            }
            isplaydone = done;
            isstart = !done;
        }
        else if (isloop)
        {
            // The pose is reset first, then play starts even without autoPlay, so isloop alone is
            // enough to start the element. While looping, isplaydone is true only from the
            // finishing frame until this restart.
            SetAnimData((int)animtype);
            StartPlay();
        }
    }

    private void SetPos(float x, float y)
    {
        // Without a RectTransform, writes are dropped here and Pos reads as zero.
        if (recttransform is not null) recttransform.anchoredPosition = new Vector2(x, y);
    }

    private Vector2 Pos => recttransform?.anchoredPosition ?? Vector2.Zero;

    /// <summary>
    /// Speeds are per frame but the increase is per second: speed 50 with add 60 at a frame time of
    /// 1/60 s becomes 51.
    /// </summary>
    private float Grow(float speed, float add) => speed + add * Time.deltaTime;

    // axis 0 is x, 1 is y; dir is the slide's direction towards the rest point.
    private bool Slide(int axis, float dir)
    {
        var rest = axis == 0 ? srcposx : srcposy;
        var speed = movespeed;
        if (state == AnimationState.Play)
        {
            var c = Coordinate(axis) + dir * speed;
            // Multiplying by dir lets one test serve both directions. For MoveRightIn with dir -1
            // and rest 0, a c of -10 gives 10, so the rest point has been passed and c is set
            // exactly onto it.
            if ((c - rest) * dir >= 0f)
            {
                c = rest;
                state = AnimationState.Ended;
            }
            SetCoordinate(axis, c);
        }
        var done = false;
        if (state == AnimationState.Ended)
        {
            switch (_bouncestep)
            {
                case 0:
                case 1:
                    {
                        // The first pass heads in the slide's own direction and the second against
                        // it, at a third of the current speed; each ends by landing exactly on the
                        // rest point.
                        var d = _bouncestep == 0 ? dir : -dir;
                        var c = Coordinate(axis) + d * speed / 3f;
                        if ((c - rest) * d >= 0f)
                        {
                            c = rest;
                            _bouncestep++;
                        }
                        SetCoordinate(axis, c);
                        break;
                    }
                default:
                    done = true;
                    break;
            }
        }
        movespeed = Grow(speed, addspeed);
        return done;
    }

    private float Coordinate(int axis) => axis == 0 ? Pos.X : Pos.Y;

    private void SetCoordinate(int axis, float c)
    {
        var p = Pos;
        if (axis == 0) SetPos(c, p.Y);
        else SetPos(p.X, c);
    }

    private AnimationState Zoom(float sign)
    {
        // A sign of 1 grows to a scale of exactly one and -1 shrinks to zero. All axes change by
        // the same amount but only X is tested, so X decides the end for all three. From zero, a
        // scalespeed of 0.25 without growth ends on the fourth frame.
        if (state != AnimationState.Play) return state;
        var speed = scalespeed;
        var s = Node.LocalScale + sign * speed * Vector3.One;
        if (sign > 0f && s.X >= 1f)
        {
            s = Vector3.One;
            state = AnimationState.Ended;
        }
        else if (sign < 0f && s.X <= 0f)
        {
            s = Vector3.Zero;
            state = AnimationState.Ended;
        }
        Node.LocalScale = s;
        scalespeed = Grow(speed, scaleaddspeed);
        return state;
    }

    private AnimationState BounceStep()
    {
        // A round grows to bouncesize and shrinks back to 1. From scale 1 with bouncesize 1.5 and
        // a constant speed of 0.25 it goes 1.25, 1.5, 1.25, 1, so a bouncecount of 2 takes eight
        // frames.
        if (state != AnimationState.Play) return state;
        var speed = bouncespeed;
        var s = Node.LocalScale;
        if (bounncstep == 0)
        {
            s += speed * Vector3.One;
            if (s.X >= bouncesize)
            {
                s = new Vector3(bouncesize);
                bounncstep = 1;
            }
        }
        else
        {
            s -= speed * Vector3.One;
            if (s.X <= 1f)
            {
                s = Vector3.One;
                bounceiter++;
                bounncstep = 0;
            }
        }
        Node.LocalScale = s;
        // Tested after the scale is written, so a bouncecount of zero still applies one growth
        // step before ending.
        if (bounceiter >= bouncecount) state = AnimationState.Ended;
        bouncespeed = Grow(speed, bounceaddspeed);
        return state;
    }

    private AnimationState RotateZStep()
    {
        if (state != AnimationState.Play) return state;
        var speed = rotatespeed;
        var e = Node.LocalEulerAngles;
        var z = e.Z + speed;
        // One full turn ends at zero, the same direction as 360. At a constant 90 per frame from
        // zero, that is the fourth frame.
        if (z >= 360f)
        {
            Node.LocalEulerAngles = Vector3.Zero;
            state = AnimationState.Ended;
        }
        else
        {
            Node.LocalEulerAngles = new Vector3(e.X, e.Y, z);
        }
        rotatespeed = Grow(speed, rotateaddspeed);
        return state;
    }

    private AnimationState AlphaStep()
    {
        if (state != AnimationState.Play) return state;
        // With nothing to fade, the run ends at once so that Update can still report it done.
        if (colorobj is null)
        {
            state = AnimationState.Ended;
            return state;
        }
        var speed = alphspeed;
        var a = colorobj.color.a - speed;
        // Clamping keeps the final alpha at exactly zero. At a constant alphspeed of 5, the
        // starting value of 255 gets there on the 51st frame.
        if (a <= 0f)
        {
            a = 0f;
            state = AnimationState.Ended;
        }
        colorobj.color = colorobj.color.WithAlpha(a);
        alphspeed = Grow(speed, alphaddspeed);
        return state;
    }

    private AnimationState MoveXStep()
    {
        if (state != AnimationState.Play) return state;
        var speed = movespeed;
        var x = Pos.X + speed;
        // The end point is the element's width itself, not an offset from srcposx. With srcposx 0,
        // width 200 and a constant speed of 50, it travels from -200 to 200 in eight frames.
        if (x >= srcrectw)
        {
            x = srcrectw;
            state = AnimationState.Ended;
        }
        SetPos(x, Pos.Y);
        movespeed = Grow(speed, addspeed);
        return state;
    }

    private AnimationState RotatePPZStep()
    {
        if (state != AnimationState.Play) return state;
        var speed = rotatespeed;
        var e = Node.LocalEulerAngles;
        var z = e.Z;
        if (rotateppzstep == 0)
        {
            z += speed;
            if (z >= rotateangle)
            {
                z = rotateangle;
                rotateppzstep = 1;
            }
        }
        else
        {
            z -= speed;
            // The opposite tilt is expressed on a 0 to 360 scale: a rotateangle of 30 is mirrored
            // at 330, the same direction as -30. Reaching this side counts one iteration.
            if (z <= 360f - rotateangle)
            {
                z = 360f - rotateangle;
                rotateppziter++;
                rotateppzstep = 0;
            }
        }
        // The last counted iteration doesn't write its tilt; the element goes straight to angle
        // zero. A rotatecount of zero therefore ends on the first frame.
        if (rotateppziter < rotatecount)
        {
            Node.LocalEulerAngles = new Vector3(e.X, e.Y, z);
        }
        else
        {
            Node.LocalEulerAngles = Vector3.Zero;
            state = AnimationState.Ended;
        }
        rotatespeed = Grow(speed, rotateaddspeed);
        return state;
    }

    private AnimationState RotateInStep()
    {
        if (state != AnimationState.Play) return state;
        if (panel is null)
        {
            state = AnimationState.Ended;
            return state;
        }
        var speed = rotatespeed;
        var e = panel.LocalEulerAngles;
        // Counts down from the angle as it is read back. The starting -180 points the same way as
        // 180, and a Z read as 180 at a constant 45 per frame goes 135, 90, 45, 0, where swing is
        // hidden.
        var z = e.Z - speed;
        if (z <= 0f)
        {
            panel.LocalEulerAngles = Vector3.Zero;
            swing?.SetActive(false);
            state = AnimationState.Ended;
        }
        else
        {
            panel.LocalEulerAngles = new Vector3(e.X, e.Y, z);
        }
        rotatespeed = Grow(speed, rotateaddspeed);
        return state;
    }
}
