#!/usr/bin/env python3
"""First frame and first interactive main menu from process start, seen from outside, as bench/startup.sh
judges them (the screen's centre no longer black or empty; the main menu's green "Play" button drawn), but read
a pixel at a time straight from the X server every few milliseconds: startup.sh runs `import` (a whole-screen
grab) and `bc` each round, which on a loaded machine leaves 100 ms and more between two looks.
CACHE is used as XDG_CACHE_HOME; "cold" empties its clearround folder first, "warm" keeps it.
  DISPLAY=:63 bench/startup-fine.py BINARY cold|warm CACHE
"""
import ctypes
import os
import shutil
import subprocess
import sys
import tempfile
import time

binary, mode, cache = sys.argv[1], sys.argv[2], sys.argv[3]
os.makedirs(cache, exist_ok=True)
if mode == "cold":
    shutil.rmtree(os.path.join(cache, "clearround"), ignore_errors=True)

x11 = ctypes.CDLL("libX11.so.6")
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XDefaultRootWindow.restype = ctypes.c_ulong
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x11.XGetImage.restype = ctypes.c_void_p
x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                          ctypes.c_ulong, ctypes.c_int]
x11.XFree.argtypes = [ctypes.c_void_p]
libc = ctypes.CDLL(None)
libc.free.argtypes = [ctypes.c_void_p]
display = x11.XOpenDisplay(None)
if not display:
    sys.exit("cannot open the display")
root = x11.XDefaultRootWindow(display)
ALL_PLANES, Z_PIXMAP = 0xFFFFFFFF, 2


def pixel(x, y):
    """(r, g, b) of one pixel of the root window (24-bit visual: the image's 4 bytes are B, G, R, pad)."""
    image = x11.XGetImage(display, root, x, y, 1, 1, ALL_PLANES, Z_PIXMAP)
    if not image:
        return None
    data = ctypes.c_void_p.from_address(image + 16).value  # XImage: width, height, xoffset, format, then data
    b, g, r = ctypes.string_at(data, 3)
    libc.free(data)
    x11.XFree(image)
    return r, g, b


empty = pixel(640, 300)
prefs = tempfile.mkdtemp(prefix="startup-prefs.")
env = dict(os.environ, XDG_CACHE_HOME=cache)
t0 = time.monotonic()
game = subprocess.Popen([binary, "--prefs", os.path.join(prefs, "prefs.json"), "--seconds", "8"], env=env,
                        stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
first = menu = None
while game.poll() is None and time.monotonic() - t0 < 7:
    now = time.monotonic() - t0
    if first is None:
        c = pixel(640, 300)
        if c is not None and c != empty and c != (0, 0, 0):
            first = now
    if first is not None and menu is None:
        r, g, b = pixel(600, 600)
        if g > 170 and g - r > 50 and g - b > 60:
            menu = now
            break
    time.sleep(0.002)
game.kill()
game.wait()
shutil.rmtree(prefs, ignore_errors=True)
print(f"{binary} {mode} first_frame {first or 0:.3f} menu {menu or 0:.3f}")
