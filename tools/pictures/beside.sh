#!/usr/bin/env bash
# Puts each contact sheet of one picture set beside the same sheet of another, so two builds compare at a glance:
#
#   tools/pictures/beside.sh BEFORE_DIR AFTER_DIR OUT_DIR
#
# BEFORE_DIR and AFTER_DIR are two outputs of make.sh. A sheet taller than wide goes left and right, a wider one
# above and below. A sheet found in only one set is named and left out.
set -euo pipefail

if [[ $# -ne 3 ]]; then
    echo "usage: $0 BEFORE_DIR AFTER_DIR OUT_DIR" >&2
    exit 2
fi
before=$1 after=$2
mkdir -p "$3"
for sheet in "$before"/*.jpg; do
    name=$(basename "$sheet")
    if [[ ! -f $after/$name ]]; then
        echo "$0: $name is not in $after; left out" >&2
        continue
    fi
    read -r width height < <(identify -format '%w %h\n' "$sheet")
    if (( width > height )); then tile=1x; else tile=2x; fi
    montage -font DejaVu-Sans -pointsize 24 -background white \
        -label Before "$sheet" -label After "$after/$name" \
        -tile "$tile" -geometry +8+8 -quality 85 "$3/$name"
done
for sheet in "$after"/*.jpg; do
    [[ -f $before/$(basename "$sheet") ]] || echo "$0: $(basename "$sheet") is not in $before; left out" >&2
done
ls -1 "$3"
