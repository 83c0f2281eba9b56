/*
 * Selects the characters an InputField keeps: IntegerNumber takes ASCII digits and a leading
 * minus.
 */
namespace Tidehall.Platform;

public enum InputContentType { Standard, IntegerNumber }
