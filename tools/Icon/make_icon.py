#!/usr/bin/env python3
"""Draws the game's icon (a car flying off a ramp against a sunset) and writes it as a PNG.

Run from the repository root:  python3 tools/Icon/make_icon.py
It writes src/Game/content/icon.png (the window icon, and the icon the Linux .desktop file uses).
Standard library only, so the picture is made entirely by this code.
"""
import math
import struct
import zlib

SIZE = 256


def blend(a, b, t):
    return tuple(int(round(a[i] + (b[i] - a[i]) * t)) for i in range(len(a)))


def inside_rounded_square(x, y, radius):
    cx = min(max(x, radius), SIZE - 1 - radius)
    cy = min(max(y, radius), SIZE - 1 - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius * radius


def pixel(x, y):
    if not inside_rounded_square(x, y, 44):
        return (0, 0, 0, 0)
    # Sky: deep blue at the top to orange at the horizon.
    t = y / (SIZE - 1)
    colour = blend((28, 46, 120), (250, 150, 60), min(1.0, t * 1.25))
    # Sun.
    if (x - 178) ** 2 + (y - 150) ** 2 < 38 ** 2:
        colour = (255, 214, 90)
    # Ground and the ramp: a wedge rising to the right.
    ground = 200
    ramp_top = ground - max(0, min(70, (x - 40) * 0.55)) if 40 <= x <= 168 else ground
    if y >= ground or (40 <= x <= 168 and y >= ramp_top):
        colour = (58, 60, 70) if y < ground else (40, 120, 60)
        if 40 <= x <= 168 and abs(y - ramp_top) < 3:
            colour = (240, 240, 240)
    # The car in the air above the ramp's lip, tilted nose up.
    angle = math.radians(-18)
    dx, dy = x - 196, y - 92
    u = dx * math.cos(angle) + dy * math.sin(angle)
    v = -dx * math.sin(angle) + dy * math.cos(angle)
    if -34 <= u <= 34 and -10 <= v <= 8:
        colour = (220, 30, 25)
    if -16 <= u <= 14 and -22 <= v < -10:
        colour = (40, 50, 70)
    for wu in (-20, 20):
        if (u - wu) ** 2 + (v - 10) ** 2 < 9 ** 2:
            colour = (20, 20, 22)
    return colour + (255,) if len(colour) == 3 else colour


def png(width, height, rows):
    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


if __name__ == "__main__":
    rows = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    with open("src/Game/content/icon.png", "wb") as f:
        f.write(png(SIZE, SIZE, rows))
