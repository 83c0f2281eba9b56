/*
 * Names the keys that Input collects each frame and GetKeyDown looks up.
 */
namespace Tidehall.Platform;

public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T,
    U, V, W, X, Y, Z, Up, Down, Left, Right, F1, F2, F11, F12, Delete, Home, End, Control,
}
