using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Vorlik.Toolkits;

/// <summary>A scale shake on every click of the button on its object, always from the scale it started with.</summary>
public class ButtonScaler : Component
{
    public Vector3 amount = new(0.3f, 0.2f, 0f);
    public float time = 0.3f;
    public Vector3 orginScale;

    protected override void OnFirstFrame()
    {
        orginScale = Transform.LocalScale;
        GetComponent<Button>()?.OnClick.AddListener(PlayClickScale);
    }

    /// <summary>Back to the remembered scale, then a fresh shake: quick clicks never make the object drift.</summary>
    public void PlayClickScale()
    {
        Transform.LocalScale = orginScale;
        Tween.Stop(Object);
        Tween.ShakeScale(Object, amount, time);
    }
}

/// <summary>A sound when the button or toggle on its object is clicked (a toggle only when it turns on), and one when the focus moves onto it.</summary>
public class ButtonSound : Component
{
    public bool useSelectSound;
    public string selectSound = "Sound/Click";
    public bool useClickSound;
    public string clickSound = "Sound/Click";
    public float volume = 1f;

    /// <summary>Not read: the sounds always play on <see cref="AudioChannel.eOthers"/>.</summary>
    public AudioChannel channel = AudioChannel.eUserInterface;

    protected override void OnFirstFrame()
    {
        if (useClickSound)
        {
            GetComponent<Button>()?.OnClick.AddListener(PlayClickSound);
            GetComponent<Toggle>()?.OnValueChanged.AddListener(on =>
            {
                if (on) PlayClickSound();
            });
        }
        var selectable = GetComponent<Selectable>();
        if (selectable != null) selectable.Selected += _ => PlaySelectSound();
    }

    public void PlayClickSound()
    {
        if (useClickSound) VorlikUIFrame.UiServices.PlayButtonSound(clickSound, volume);
    }

    public void PlaySelectSound()
    {
        if (useSelectSound) VorlikUIFrame.UiServices.PlayButtonSound(selectSound, volume);
    }
}

/// <summary>A short vibration when the button or toggle on its object is clicked (a toggle only when it turns on).</summary>
public class ButtonVibrate : Component
{
    /// <summary>Milliseconds.</summary>
    public long time = 10;
    public int apmlitude = 10;

    protected override void OnFirstFrame()
    {
        GetComponent<Button>()?.OnClick.AddListener(PlayClickVibrate);
        GetComponent<Toggle>()?.OnValueChanged.AddListener(on =>
        {
            if (on) PlayClickVibrate();
        });
    }

    /// <summary>Through the vibration manager, which honours the vibration switch and its gap.</summary>
    public void PlayClickVibrate() => VibrateManager.instance?.PlayVibrate(time, apmlitude);
}

/// <summary>Swings its object between two positions for ever, starting when the object starts.</summary>
public class UIMoveTween : Component
{
    public bool isLocal = true;
    public Vector3 to = new(1f, 1f, 1f);
    public Vector3 from = new(1.1f, 1.1f, 1.1f);
    public float delayTime;
    public float circleTime = 0.1f;
    public EaseType easetype = EaseType.linear;

    protected override void OnFirstFrame()
    {
        if (isLocal) Transform.LocalPosition = from;
        else Transform.Position = from;
        Tween.MoveTo(Object, Tween.Hash("position", to, "islocal", isLocal, "easetype", easetype.ToString(),
            "delay", delayTime, "time", circleTime, "looptype", "pingpong"));
    }
}

/// <summary>Turns its object from one rotation to another, over and over, starting when the object starts.</summary>
public class UIRoateTween : Component
{
    public Vector3 to = new(0f, 0f, 12f);
    public Vector3 from = new(0f, 0f, -12f);
    public float circleTime = 0.6f;
    public EaseType easetype = EaseType.linear;
    public LoopType looptype = LoopType.loop;

    protected override void OnFirstFrame()
    {
        Transform.LocalEulerAngles = from;
        Tween.Stop(Object);
        Tween.RotateTo(Object, Tween.Hash("rotation", to, "islocal", true, "time", circleTime, "easetype", easetype,
            "looptype", looptype, "urcb", (Action<float>)(_ => { })));
    }
}

/// <summary>Scales its object from its scale to <see cref="scale"/>, looping, starting when the object starts.</summary>
public class UIScaleTween : Component
{
    public Vector3 scale;
    public float delayTime;
    public float circleTime = 0.6f;
    public LoopType looptype = LoopType.loop;
    public EaseType easetype = EaseType.linear;

    protected override void OnFirstFrame()
    {
        Tween.ScaleTo(Object, Tween.Hash("scale", scale, "delay", delayTime, "easetype", easetype.ToString(),
            "time", circleTime, "looptype", looptype));
    }
}
