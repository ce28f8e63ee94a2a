using System.Numerics;

namespace ScrapHook.Platform.Input;

/// <summary>
/// What the player is doing this frame. The host writes raw state at any time (keys and buttons held, contacts
/// down, the pointer); the engine samples it once at the start of each frame, deriving pressed/released edges
/// and touch phases, so every component sees the same picture for the whole frame.
/// Screen positions are pixels with the origin at the bottom left and y up.
/// </summary>
public sealed partial class InputState
{
    public const int MaxTouches = 10;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private const int MouseButtonCount = 3;

    private readonly bool[] keysRaw = new bool[KeyCount];
    private readonly bool[] keysNow = new bool[KeyCount];
    private readonly bool[] keysBefore = new bool[KeyCount];
    private readonly bool[] pressedSinceSample = new bool[KeyCount];
    private readonly bool[] buttonsRaw = new bool[MouseButtonCount];
    private readonly bool[] buttonsNow = new bool[MouseButtonCount];
    private readonly bool[] buttonsBefore = new bool[MouseButtonCount];
    private readonly bool[] buttonsPressedSinceSample = new bool[MouseButtonCount];
    private readonly Contact[] contacts = new Contact[MaxTouches];
    private readonly Touch[] touches = new Touch[MaxTouches];
    private int contactCount;
    private Vector2 scrollRaw;
    private Vector2 pointerRaw;
    private Vector2 stickRaw;
    private float rumbleSeconds;
    private float rumbleStrength;

    public int TouchCount { get; private set; }

    public Vector2 MousePosition { get; private set; }

    /// <summary>Scroll wheel movement this frame (y: away from the player is positive).</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>The gamepad's left stick, each axis -1..1, y up.</summary>
    public Vector2 GamepadLeftStick { get; private set; }

    /// <summary>A gamepad is connected, as the host saw it when it last wrote the input.</summary>
    public bool IsGamepadConnected { get; set; }

    /// <summary>Asks a connected gamepad to rumble for <paramref name="seconds"/>; the host plays the latest request.</summary>
    public void RequestGamepadRumble(float seconds, float strength = 1f)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || !float.IsFinite(strength))
        {
            return;
        }

        rumbleSeconds = seconds;
        rumbleStrength = Math.Clamp(strength, 0f, 1f);
    }

    /// <summary>Host side: takes the pending rumble request, if there is one.</summary>
    public bool TakeGamepadRumble(out float seconds, out float strength)
    {
        seconds = rumbleSeconds;
        strength = rumbleStrength;
        rumbleSeconds = 0f;
        return seconds > 0f;
    }

    public Touch GetTouch(int index) =>
        (uint)index < (uint)TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetKey(Key key) => keysNow[Index(key)];

    public bool GetKeyDown(Key key) => keysNow[Index(key)] && !keysBefore[Index(key)];

    public bool GetKeyUp(Key key) => !keysNow[Index(key)] && keysBefore[Index(key)];

    public bool GetMouseButton(MouseButton button) => buttonsNow[ButtonIndex(button)];

    public bool GetMouseButtonDown(MouseButton button) =>
        buttonsNow[ButtonIndex(button)] && !buttonsBefore[ButtonIndex(button)];

    public bool GetMouseButtonUp(MouseButton button) =>
        !buttonsNow[ButtonIndex(button)] && buttonsBefore[ButtonIndex(button)];

    public bool AnyKeyOrButton
    {
        get
        {
            foreach (var held in keysNow)
            {
                if (held)
                {
                    return true;
                }
            }

            foreach (var held in buttonsNow)
            {
                if (held)
                {
                    return true;
                }
            }

            return TouchCount > 0;
        }
    }

    // Host side: raw state, sampled at the start of the next frame.

    public void SetKey(Key key, bool down)
    {
        var index = Index(key);
        keysRaw[index] = down;
        pressedSinceSample[index] |= down;
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        var index = ButtonIndex(button);
        buttonsRaw[index] = down;
        buttonsPressedSinceSample[index] |= down;
    }

    public void SetPointer(Vector2 position) => pointerRaw = position;

    public void AddScroll(Vector2 delta) => scrollRaw += delta;

    public void SetGamepadLeftStick(Vector2 stick) =>
        stickRaw = new Vector2(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f));

    /// <summary>A finger is down (or moved) at <paramref name="position"/>; extra fingers beyond ten are ignored.</summary>
    public void SetContact(int fingerId, Vector2 position)
    {
        var index = FindContact(fingerId);
        if (index >= 0)
        {
            contacts[index].Position = position;
            contacts[index].Released = false;
            return;
        }

        if (contactCount == MaxTouches)
        {
            return;
        }

        contacts[contactCount++] = new Contact { FingerId = fingerId, Position = position, LastPosition = position, IsNew = true };
    }

    /// <summary>The finger left the screen; it reports <see cref="TouchPhase.Ended"/> in the next sampled frame.</summary>
    public void ReleaseContact(int fingerId)
    {
        var index = FindContact(fingerId);
        if (index >= 0)
        {
            contacts[index].Released = true;
        }
    }

    /// <summary>
    /// Makes this frame's picture from the raw state. The engine calls it at the start of each frame; tests of
    /// input-reading code may call it directly on a standalone instance.
    /// </summary>
    public void Sample()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            keysBefore[i] = keysNow[i];

            // A key pressed and released between two frames still shows as held for one frame.
            keysNow[i] = keysRaw[i] || (pressedSinceSample[i] && !keysBefore[i]);
            pressedSinceSample[i] = false;
        }

        for (var i = 0; i < MouseButtonCount; i++)
        {
            buttonsBefore[i] = buttonsNow[i];
            buttonsNow[i] = buttonsRaw[i] || (buttonsPressedSinceSample[i] && !buttonsBefore[i]);
            buttonsPressedSinceSample[i] = false;
        }

        MousePosition = pointerRaw;
        ScrollDelta = scrollRaw;
        scrollRaw = Vector2.Zero;
        GamepadLeftStick = stickRaw;
        SampleTouches();
    }

    private void SampleTouches()
    {
        TouchCount = 0;
        var kept = 0;
        for (var i = 0; i < contactCount; i++)
        {
            var contact = contacts[i];
            TouchPhase phase;
            if (contact.IsNew)
            {
                phase = TouchPhase.Began;
            }
            else if (contact.Released)
            {
                phase = TouchPhase.Ended;
            }
            else
            {
                phase = contact.Position == contact.LastPosition ? TouchPhase.Stationary : TouchPhase.Moved;
            }

            var delta = contact.IsNew ? Vector2.Zero : contact.Position - contact.LastPosition;
            touches[TouchCount++] = new Touch(contact.FingerId, contact.Position, delta, phase);

            if (phase == TouchPhase.Ended)
            {
                continue;
            }

            // A finger lifted before its first frame was seen reports Began now and Ended next frame.
            contact.IsNew = false;
            contact.LastPosition = contact.Position;
            contacts[kept++] = contact;
        }

        contactCount = kept;
    }

    private int FindContact(int fingerId)
    {
        for (var i = 0; i < contactCount; i++)
        {
            if (contacts[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private static int Index(Key key) => (uint)key < (uint)KeyCount ? (int)key : 0;

    private static int ButtonIndex(MouseButton button) =>
        (uint)button < MouseButtonCount ? (int)button : 0;

    private struct Contact
    {
        public int FingerId;
        public Vector2 Position;
        public Vector2 LastPosition;
        public bool IsNew;
        public bool Released;
    }
}
