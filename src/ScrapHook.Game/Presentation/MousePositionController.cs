using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Drag left and right to slide this object sideways: during the level, each physics step eases its local x toward
/// the press position plus the drag (in screen widths) times <see cref="horizontalMoveSpeed"/>, kept inside
/// [<see cref="clampBoundMinX"/>, <see cref="clampBoundMaxX"/>]. The level's start enables dragging, a fail stops
/// it, and the end of the game stops it and slides the object back to world x 0.
/// </summary>
public sealed class MousePositionController : Singleton<MousePositionController>
{
    public float firstClickXMousePos;
    public float firstClickXPosition;

    /// <summary>Local units moved per full screen width of drag.</summary>
    public float horizontalMoveSpeed = 15f;

    /// <summary>Approach rate toward the dragged position, per second.</summary>
    public float horizontalMoveLerpSpeed = 2f;

    public bool canMove;
    public float clampBoundMinX;
    public float clampBoundMaxX;

    [NonCopied]
    private GameManager? subscribed;

    /// <summary>A pointer x in pixels as a fraction of the screen width (not clamped); 0 when the width is unknown.</summary>
    public float MousePosFromDirection(float direction)
    {
        var width = Global.screenWidth;
        return width > 0 ? direction / width : 0f;
    }

    protected override void Start()
    {
        subscribed = GameManager.Instance;
        if (subscribed is null)
        {
            return;
        }
        subscribed.OnLevelStart += OnLevelStart;
        subscribed.OnLevelFail += OnLevelFail;
        subscribed.OnEndGame += OnEndGame;
    }

    protected override void OnDisable()
    {
        if (subscribed.IsAlive())
        {
            subscribed!.OnLevelStart -= OnLevelStart;
            subscribed.OnLevelFail -= OnLevelFail;
            subscribed.OnEndGame -= OnEndGame;
        }
        subscribed = null;
    }

    protected override void FixedUpdate()
    {
        if (!canMove)
        {
            return;
        }
        var input = Engine.Input;
        var pointerX = input.MousePosition.X;
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            firstClickXMousePos = MousePosFromDirection(pointerX);
            firstClickXPosition = Transform.LocalPosition.X;
        }
        if (!input.GetMouseButton(MouseButton.Left))
        {
            return;
        }
        var local = Transform.LocalPosition;
        var wanted = firstClickXPosition + (MousePosFromDirection(pointerX) - firstClickXMousePos) * horizontalMoveSpeed;
        var x = local.X + (wanted - local.X) * Math.Clamp(Time.FixedDeltaTime * horizontalMoveLerpSpeed, 0f, 1f);
        Transform.LocalPosition = new Vector3(Math.Clamp(x, Math.Min(clampBoundMinX, clampBoundMaxX), clampBoundMaxX), local.Y, local.Z);
    }

    private void OnLevelStart() => canMove = true;

    private void OnLevelFail() => canMove = false;

    private void OnEndGame()
    {
        canMove = false;
        Transform.TweenPositionX(0f, 1f);
    }
}
