/*
 * A pixel colour with one byte per channel, compared by value.
 */
namespace Quorvane.Testing.Maps;

public readonly record struct Rgb(byte R, byte G, byte B);
