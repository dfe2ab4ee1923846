using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.UI;

namespace Korvane.Battle;

/// <summary>Drag and key input of the battlefield camera.</summary>
public sealed partial class BattlefieldCameraController
{
    private const int MousePointerId = PointerEventData.MousePointerId;

    private readonly HashSet<int> previousTouchIds = new();
    private readonly HashSet<int> touchIds = new();
    private Vector2 previousScreenPosition;
    private float keyboardDirection;
    private int activePointerId = MousePointerId;
    private bool dragging;
    private bool dragMoved;

    private void ReadPointerAndKeyInput(IInputSource input)
    {
        touchIds.Clear();
        var touchCount = input.TouchCount;
        for (var i = 0; i < touchCount; i++)
        {
            touchIds.Add(input.GetTouch(i).Id);
        }

        // Fingers are tracked while locked too, so one held through a lock never counts as new.
        if (!IsInputLocked)
        {
            ReadPointerInput(input, touchCount);
            keyboardDirection = (input.IsKeyDown(Key.D) ? 1f : 0f) - (input.IsKeyDown(Key.A) ? 1f : 0f);
        }

        previousTouchIds.Clear();
        previousTouchIds.UnionWith(touchIds);
    }

    /// <summary>
    /// Touches come without phases: a finger that was not down last frame has just begun, one
    /// that was is moving, and the dragging finger has ended when it is gone. Only the first
    /// touch is read; two or more fingers never pan.
    /// </summary>
    private void ReadPointerInput(IInputSource input, int touchCount)
    {
        if (touchCount <= 1 && dragging && activePointerId != MousePointerId
            && previousTouchIds.Contains(activePointerId) && !touchIds.Contains(activePointerId))
        {
            CompleteDrag(activePointerId);
        }

        if (touchCount >= 2)
        {
            dragging = false;
            dragMoved = false;
        }
        else if (touchCount == 1)
        {
            var touch = input.GetTouch(0);
            if (!previousTouchIds.Contains(touch.Id))
            {
                TryBeginDrag(touch.Id, touch.Position);
            }
            else if (dragging && touch.Id == activePointerId)
            {
                DragTo(touch.Position);
            }
        }
        else
        {
            ReadMouseInput(input);
        }
    }

    private void ReadMouseInput(IInputSource input)
    {
        var position = input.MousePosition;
        if (input.IsMouseButtonPressed(MouseButton.Left))
        {
            TryBeginDrag(MousePointerId, position);
        }

        if (dragging && activePointerId == MousePointerId && input.IsMouseButtonDown(MouseButton.Left))
        {
            DragTo(position);
        }

        if (input.IsMouseButtonReleased(MouseButton.Left) && activePointerId == MousePointerId)
        {
            CompleteDrag(MousePointerId);
        }
    }

    /// <summary>A drag starts only off the HUD and over the battlefield plane.</summary>
    private void TryBeginDrag(int pointerId, Vector2 screenPosition)
    {
        if (EventSystem!.IsPointerOverUi(screenPosition) || !TryProjectScreenPoint(screenPosition, out _))
        {
            dragging = false;
            return;
        }

        activePointerId = pointerId;
        previousScreenPosition = screenPosition;
        dragging = true;
        dragMoved = false;
    }

    /// <summary>Grab-drag: the ground under the pointer follows it, faster by the drag sensitivity.</summary>
    private void DragTo(Vector2 screenPosition)
    {
        if (!TryProjectScreenPoint(previousScreenPosition, out var previousX) || !TryProjectScreenPoint(screenPosition, out var currentX))
        {
            dragging = false;
            return;
        }

        var delta = (previousX - currentX) * dragSensitivity;
        if (!FloatEquality.Approximately(delta, 0f))
        {
            // Set even when a bound holds the camera still: pushing against the edge is a drag.
            dragMoved = true;
        }

        SetCameraX(ClampToCenterBounds(CameraX + delta));
        SynchronizeKeyboardPosition();
        previousScreenPosition = screenPosition;
    }

    private void CompleteDrag(int pointerId)
    {
        if (!dragging || pointerId != activePointerId)
        {
            return;
        }

        var moved = dragMoved;
        dragging = false;
        dragMoved = false;
        if (moved)
        {
            DragCompleted?.Invoke();
        }
    }
}
