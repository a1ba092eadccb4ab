using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>Grows a button while the pointer holds it and shrinks it back on release, on real time.</summary>
public class ButtonScale : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>What is scaled; the object itself unless the scene says otherwise.</summary>
    public GameObject? _tfTarget;

    /// <summary>x: the released scale; y: the pressed scale.</summary>
    public Vector2 _scaleValue = new(1f, 1.1f);

    /// <summary>Scale units per second.</summary>
    public float _scaleSpeed = 1f;

    private bool _isDown;

    /// <summary>The running scale change, stopped where it stands by the next one.</summary>
    private Tween? _tween;

    protected override void Awake()
    {
        _tfTarget ??= GameObject;
        _tfTarget.LocalScale = new Vector3(_scaleValue.X);
    }

    public void OnPointerDown()
    {
        _isDown = true;
        ScaleUp();
    }

    public void OnPointerUp()
    {
        _isDown = false;
        ScaleDown();
    }

    public void OnPointerEnter()
    {
        if (_isDown)
        {
            ScaleUp();
        }
    }

    public void OnPointerExit()
    {
        if (_isDown)
        {
            ScaleDown();
        }
    }

    public void ScaleUp() => ScaleTo(_scaleValue.Y);

    public void ScaleDown() => ScaleTo(_scaleValue.X);

    protected override void OnDestroy() => _tween?.Kill();

    /// <summary>From where the target stands, so an interrupted change takes proportionally less time.</summary>
    private void ScaleTo(float to)
    {
        _tween?.Kill();
        var target = _tfTarget ?? GameObject;
        float duration = Math.Abs(to - target.LocalScale.X) / _scaleSpeed;
        _tween = Runtime.Tweens.Scale(target, to, duration, realTime: true);
    }
}
