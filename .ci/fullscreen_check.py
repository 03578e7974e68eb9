#!/usr/bin/env python3
"""Fails unless an X root-window dump (xwd) is drawn right to its corners: a fullscreen game covers the whole display."""
import struct, sys

data = open(sys.argv[1], "rb").read()
header = struct.unpack(">25I", data[:100])
size, width, height, bits, line = header[0], header[4], header[5], header[11], header[12]
pixels = data[size + header[19] * 12:]
step = line // width

def dark(x, y):
    p = pixels[y * line + x * step:y * line + x * step + 3]
    return max(p) < 8

corners = {"top left": (8, 8), "top right": (width - 9, 8), "bottom left": (8, height - 9), "bottom right": (width - 9, height - 9)}
black = [name for name, (x, y) in corners.items() if all(dark(x + dx, y + dy) for dx in range(0, 8, 2) for dy in range(0, 8, 2))]
print(f"fullscreen check: display {width}x{height}, undrawn corners: {', '.join(black) or 'none'}")
if black:
    sys.exit("the fullscreen window does not cover the display")
