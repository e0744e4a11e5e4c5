#!/usr/bin/env python3
"""Writes orlund-velquar-track.dat, the binary half of the track's model-target database.

Layout (little-endian): 4 bytes magic "VQTD", uint16 version (1), uint16 point count N, then N points of
two float32 (x, z) in metres: the outer outline of the track on the ground plane, centred on the target's
origin, in order around the track (counter-clockwise seen from above). The outline is a stadium: two straights joined by half circles.

Usage: python3 tools/artarget/make_track_dat.py game/assets/ARTracking/orlund-velquar-track.dat
"""
import math
import struct
import sys

LENGTH = 0.92      # metres, outside to outside along x
WIDTH = 0.48       # metres, outside to outside along z
ARC_POINTS = 9     # points on each half circle, ends included


def outline():
    radius = WIDTH / 2
    centre = LENGTH / 2 - radius
    points = []
    for side, cx in ((0, centre), (1, -centre)):
        for i in range(ARC_POINTS):
            a = -math.pi / 2 + math.pi * i / (ARC_POINTS - 1) + side * math.pi
            points.append((cx + radius * math.cos(a), radius * math.sin(a)))
    return points


def main(path):
    points = outline()
    data = b"VQTD" + struct.pack("<HH", 1, len(points))
    for x, z in points:
        data += struct.pack("<ff", round(x, 4), round(z, 4))
    with open(path, "wb") as f:
        f.write(data)


if __name__ == "__main__":
    main(sys.argv[1])
